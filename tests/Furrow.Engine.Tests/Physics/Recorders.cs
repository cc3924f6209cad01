/*
 * Turns physics callbacks into strings of the form "receiver verb other", so a test can assert on
 * their order and number. A collision also leaves its contact count and its points in separate
 * lists.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Physics;

/// <summary>Writes every trigger and collision callback it gets into a shared list.</summary>
internal sealed class ContactRecorder : Component
{
    /// <summary>
    /// Replaceable, so recorders on several objects can write to one list and keep their callbacks
    /// in order of arrival.
    /// </summary>
    public List<string> Log = new();
    public List<Collision> Collisions = new();
    public List<int> CollisionContacts = new();
    private string Me => SceneObject.Name;
    protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Me} enter {other.SceneObject.Name}");
    protected internal override void OnTriggerStay(Collider other) => Log.Add($"{Me} stay {other.SceneObject.Name}");
    protected internal override void OnTriggerExit(Collider other) => Log.Add($"{Me} leave {other.SceneObject.Name}");
    protected internal override void OnCollisionStay(Collision collision)
    {
        Log.Add($"{Me} touch {collision.Other.SceneObject.Name}");
        CollisionContacts.Add(collision.ContactCount);
        // Points grows with each callback, so a test that wants a single step's contacts must
        // clear it first.
        foreach (var c in collision.Contacts) Points.Add((c.OtherCollider.SceneObject.Name, c.Point));
    }
    public List<(string other, System.Numerics.Vector3 point)> Points = new();
}
