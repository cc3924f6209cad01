using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Missions;

/// <summary>
/// Lays the standing crop of a tile down once the plough has been over it (the tile has lost its
/// "Wheat" tag). Reads tags only; the ploughing itself is the plough's business.
/// </summary>
public sealed class FieldView : Component
{
    public SceneObject[] Tiles = [];
    public SceneObject[] Crops = [];
    private int _standing = -1;

    /// <summary>Tiles whose crop still stands.</summary>
    public int Standing => _standing < 0 ? Tiles.Length : _standing;

    protected override void LateUpdate()
    {
        int standing = 0;
        for (int i = 0; i < Tiles.Length; i++)
        {
            var crop = Crops[i];
            if (!crop.ActiveSelf) continue;
            if (Tiles[i].CompareTag(Plow.WheatTag)) { standing++; continue; }
            crop.SetActive(false);
        }
        _standing = standing;
    }
}
