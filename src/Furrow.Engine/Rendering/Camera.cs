using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>
/// A camera looking along its object's forward axis (+Z), with +Y up and +X to the right on screen.
/// Of all live cameras the one with the highest <see cref="Depth"/> is drawn, so a cab camera with a higher
/// depth replaces the main camera while its object is active.
/// </summary>
public sealed class Camera : Component
{
    internal int _slot = -1;
    internal long _enabledSerial;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public float Depth { get; set; }

    /// <summary>The camera that is drawn in <paramref name="runtime"/>'s world, or null.</summary>
    public static Camera? Main(Runtime runtime) => runtime.Renderers.MainCamera;

    protected internal override void OnEnable()
    {
        var reg = Runtime.Renderers;
        _enabledSerial = ++reg._cameraSerial;
        reg.Cameras.Add(this, ref _slot);
    }

    protected internal override void OnDisable() => Runtime.Renderers.Cameras.Remove(this, ref _slot);

    /// <summary>World to camera space: x right, y up, z forward (the world's own left-handed sense).
    /// Scale on the camera's transform is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            world.Translation = Transform.Position;
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// Camera space to clip space for a depth range of -1 (near) to 1 (far), with w = distance along the
    /// view axis. Because camera space keeps +z forward, nothing is mirrored: +X ends up on the right.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, Near, Far);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Where a world point appears: x, y in screen pixels (origin lower left), z its distance in
    /// front of the camera in metres (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(w / h));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(w * 0.5f, h * 0.5f, 0);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx * 0.5f + 0.5f) * w, (ny * 0.5f + 0.5f) * h, clip.W);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin lower left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float x = (screen.X / w * 2f - 1f) * tan * (w / h);
        float y = (screen.Y / h * 2f - 1f) * tan;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), Transform.Rotation));
        return (Transform.Position, dir);
    }
}
