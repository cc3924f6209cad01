using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Engine.Gui;

/// <summary>One immediate-mode draw: a texture stretched into a rectangle, transformed by a matrix.</summary>
public readonly record struct GuiCommand(Rect Rect, Texture Texture, Color Color, int Depth, Matrix3x2 Matrix);

/// <summary>
/// The immediate-mode GUI, used from OnGui. Coordinates are GUI pixels (origin upper left, y down).
/// Draws are recorded for the frame; hosts draw them with lower <see cref="Depth"/> on top, and in call order
/// within one depth. Colour, depth and matrix are reset before each component's OnGui.
/// </summary>
public sealed class Gui
{
    private readonly List<GuiCommand> _commands = new();

    public Color Color { get; set; } = Color.White;
    public int Depth { get; set; }
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;
    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>Rotates what is drawn next by <paramref name="degrees"/>, clockwise on screen, about
    /// <paramref name="pivot"/> (GUI pixels).</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot) =>
        Matrix = Matrix * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, pivot);

    public void DrawTexture(Rect rect, Texture texture) =>
        _commands.Add(new GuiCommand(rect, texture, Color, Depth, Matrix));

    internal void BeginFrame() => _commands.Clear();

    internal void ResetState()
    {
        Color = Color.White;
        Depth = 0;
        Matrix = Matrix3x2.Identity;
    }
}
