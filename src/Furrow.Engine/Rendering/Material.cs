using System.Numerics;
using Color = Furrow.Engine.Core.Color;

namespace Furrow.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture with scale and offset, lit or unlit, opaque or
/// transparent. A material is shared by reference: every renderer holding it changes together, and a
/// material swap is assigning another material to <see cref="MeshRenderer.Material"/>.
/// </summary>
public sealed class Material
{
    /// <summary>The texture property name the game uses for the main texture.</summary>
    public const string MainTextureProperty = "_MainTex";

    private static int s_nextId;

    public Material(string name = "material")
    {
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public Material(string name, Color color, Texture? mainTexture = null) : this(name)
    {
        Color = color;
        MainTexture = mainTexture;
    }

    /// <summary>A copy with its own identity, for per-object changes that must not reach the original.</summary>
    public Material(Material source) : this(source.Name)
    {
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
    }

    public int Id { get; }
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    /// <summary>Texture repeats across the mesh's 0..1 uv range.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Offset of the main texture in uv units (the "_MainTex" offset).</summary>
    public Vector2 TextureOffset { get; set; }
    /// <summary>Drawn in its own colour, untouched by lights and shade (lamps, signs, sky props).</summary>
    public bool Unlit { get; set; }
    /// <summary>Blended by the colour's and texture's alpha, drawn after the opaque world, far to near.</summary>
    public bool Transparent { get; set; }
    /// <summary>Both sides of each triangle are drawn (leaves, flat signs).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Sets the offset of a texture property by name; only "_MainTex" exists.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        CheckProperty(property);
        TextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property)
    {
        CheckProperty(property);
        return TextureOffset;
    }

    public void SetTextureScale(string property, Vector2 scale)
    {
        CheckProperty(property);
        TextureScale = scale;
    }

    public Vector2 GetTextureScale(string property)
    {
        CheckProperty(property);
        return TextureScale;
    }

    private void CheckProperty(string property)
    {
        if (property != MainTextureProperty)
            throw new ArgumentException($"material '{Name}' has no texture property '{property}' (it has '{MainTextureProperty}')", nameof(property));
    }

    public override string ToString() => $"Material({Name})";
}
