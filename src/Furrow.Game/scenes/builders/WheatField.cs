using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// Where a field lies: its centre on the ground, its turn about the vertical (0 = rows run along +Z),
/// and its tiles — <see cref="Columns"/> across by <see cref="Rows"/> along, each
/// <see cref="TileWidth"/> by <see cref="TileLength"/> metres.
/// </summary>
public sealed record FieldLayout(Vector3 Centre, int Columns, int Rows, float TileWidth, float TileLength, float Yaw = 0)
{
    public float Width => Columns * TileWidth;
    public float Length => Rows * TileLength;

    /// <summary>The world point at the centre line of <paramref name="column"/> (0 = the -X edge), at
    /// <paramref name="along"/> metres from the field's -Z edge.</summary>
    public Vector3 ColumnPoint(int column, float along)
    {
        var local = new Vector3(-Width / 2 + (column + 0.5f) * TileWidth, 0, -Length / 2 + along);
        return Centre + Vector3.Transform(local, Transform.Euler(0, Yaw, 0));
    }
}

/// <summary>
/// A field of wheat tiles. Each tile is one object tagged "Wheat" with a mesh renderer (the stubble
/// bed, which takes the ploughed material) and a trigger box that the plough's probe finds; the
/// standing crop on it is a child that <see cref="FieldView"/> lays down once the tile is ploughed.
/// The tile's box reaches below the ground and well above it, so the probe meets it whether the plough
/// rides high or digs deep, and vehicles drive straight through it.
/// </summary>
public static class WheatField
{
    public const string Tag = Plow.WheatTag;
    /// <summary>Height of the tile's trigger box; it spans from 0.4 m below the ground to 0.8 m above.</summary>
    public const float ProbeBoxHeight = 1.2f;

    /// <summary>The field as a piece of a level's map.</summary>
    public static MapPiece Piece(FieldLayout layout, string name = "Field") => map => Build(map.Runtime, map.Art, layout, name);

    public static SceneObject Build(Runtime rt, FarmArt art, FieldLayout layout, string name = "Field")
    {
        var field = Props.Group(rt, name, null, layout.Centre, layout.Yaw);
        var ft = field.Transform;

        // A bare-earth headland a little larger than the crop, so the field reads as a field from afar.
        var margin = 1.5f;
        Props.Part(rt, "Headland", ft, Mesh.Plane(layout.Width + margin * 2, layout.Length + margin * 2),
            FarmArt.Tiled(art.Dirt, new Vector2((layout.Width + 3) / 5f, (layout.Length + 3) / 5f)), new Vector3(0, 0.01f, 0));

        var bed = BedMesh(layout.TileWidth, layout.TileLength);
        var crops = CropVariants(layout.TileWidth, layout.TileLength);
        var cropMaterial = art.Wheat;
        int n = layout.Columns * layout.Rows;
        var tiles = new SceneObject[n];
        var stands = new SceneObject[n];
        int k = 0;
        for (int c = 0; c < layout.Columns; c++)
        {
            for (int r = 0; r < layout.Rows; r++)
            {
                var pos = new Vector3(-layout.Width / 2 + (c + 0.5f) * layout.TileWidth, 0, -layout.Length / 2 + (r + 0.5f) * layout.TileLength);
                var tile = Props.Part(rt, $"Wheat {c}-{r}", ft, bed, art.Stubble, pos);
                tile.Tag = Tag;
                var box = tile.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(layout.TileWidth, ProbeBoxHeight, layout.TileLength);
                box.Center = new Vector3(0, ProbeBoxHeight / 2 - 0.4f, 0);
                // The patches' ragged tops differ; their ends are all of one height, so neighbours meet.
                var stand = Props.Part(rt, "Crop", tile.Transform, crops[(int)(Hash(c, r) * crops.Length) % crops.Length], cropMaterial, Vector3.Zero);
                tiles[k] = tile;
                stands[k] = stand;
                k++;
            }
        }
        var view = field.AddComponent<FieldView>();
        view.Tiles = tiles;
        view.Crops = stands;

        // Corner poles with flags, so a driver can line up the passes.
        float hx = layout.Width / 2 + 0.6f, hz = layout.Length / 2 + 0.6f;
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var pole = Props.Box(rt, "FieldPole", ft, art.WhiteTrim, new Vector3(sx * hx, 1.25f, sz * hz), new Vector3(0.12f, 2.5f, 0.12f));
            Props.Box(rt, "FieldFlag", pole.Transform, art.RearLamp, new Vector3(0.35f, 1.0f, 0), new Vector3(0.6f, 0.4f, 0.04f));
        }
        return field;
    }

    private static float Hash(int a, int b)
    {
        uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }

    /// <summary>The bed: a low slab with ridges along the rows. Under the wheat it is stubble, showing between
    /// the rows of the crop; under the ploughed material the ridges read as fresh furrows.</summary>
    internal static Mesh BedMesh(float width, float length)
    {
        var parts = new List<MeshPart> { MeshPart.Place(Props.ScaledBox(new Vector3(width, 0.08f, length), 1.75f), Vector3.Zero) };
        int ridges = Math.Max(2, (int)MathF.Round(width / 0.7f));
        var ridge = Props.ScaledBox(new Vector3(width / ridges * 0.5f, 0.1f, length), 1.75f);
        for (int i = 0; i < ridges; i++)
            parts.Add(MeshPart.Place(ridge, new Vector3(-width / 2 + (i + 0.5f) * width / ridges, 0.07f, 0)));
        return Mesh.Combine("wheat bed", parts.ToArray());
    }

    /// <summary>A few patches of standing crop with different ragged tops, shared by all the tiles, so the
    /// field does not repeat one tile's outline over and over.</summary>
    internal static Mesh[] CropVariants(float width, float length) =>
        [Crops.Wheat(width, length, 1), Crops.Wheat(width, length, 2), Crops.Wheat(width, length, 3), Crops.Wheat(width, length, 4)];
}

