using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>
/// Draws <see cref="Mesh"/> with <see cref="Material"/> at its object's world pose. It sits in
/// <see cref="RenderRegistry.Renderers"/> while enabled on an active object, so hosts walk one flat list.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal int _slot = -1;

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    protected internal override void OnEnable() => Runtime.Renderers.Renderers.Add(this, ref _slot);
    protected internal override void OnDisable() => Runtime.Renderers.Renderers.Remove(this, ref _slot);
}
