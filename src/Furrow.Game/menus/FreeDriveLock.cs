using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Menus;

/// <summary>While free drive is still locked: shows the lock on its tile and tells, in the free-drive
/// caption, how to open it.</summary>
public sealed class FreeDriveLock : Component
{
    public SceneObject? badge;
    public TextLabel? caption;
    public string lockedText = "";

    protected override void Start()
    {
        bool locked = Store.GetInt(Level.ProgressKeys.Free) != 1;
        badge?.SetActive(locked);
        if (locked && caption != null) caption.Text = lockedText;
    }
}
