/*
 * Lays out the demo track and keeps it endless. Build places the tiles in a row along z, each with
 * a prop and a tree as children, and fills m_Tiles. Update then advances m_Distance, puts the rig
 * at that z and shifts tiles left behind to the front, so no objects are created or destroyed
 * during the ride. Build has to run once before there is anything to recycle. With rig null the
 * distance still grows and the tiles still move.
 */
using System.Numerics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Scenes;

/// <summary>Moves the camera along an endless demo track, recycling tiles and props ahead of it.</summary>
public sealed class DemoRider : Behaviour
{
    public const float k_TileLength = 10f;
    public const int k_TileCount = 16;
    public const float k_Speed = 12f;

    public Transform? rig;
    readonly List<Transform> m_Tiles = new();
    float m_Distance;

    static readonly Color[] s_PropColors = { Color.FromHex("#E8553F"), Color.FromHex("#F2B134"), Color.FromHex("#4FA3E0"), Color.FromHex("#8E5CD9") };

    public void Build()
    {
        // One ground mesh and material serve all the tiles. Props get a mesh apiece because their
        // colour goes into the mesh, while the shared material stays white.
        var ground = new MeshBuilder()
            .Box(new Vector3(0, -0.25f, 0), new Vector3(4.5f, 0.5f, k_TileLength), Color.FromHex("#D9C9A8"))
            .Box(new Vector3(-0.75f, 0.01f, 0), new Vector3(0.08f, 0.02f, k_TileLength), Color.FromHex("#F5EEDC"))
            .Box(new Vector3(0.75f, 0.01f, 0), new Vector3(0.08f, 0.02f, k_TileLength), Color.FromHex("#F5EEDC"))
            .Box(new Vector3(-6f, -0.3f, 0), new Vector3(7.5f, 0.5f, k_TileLength), Color.FromHex("#7CC46A"))
            .Box(new Vector3(6f, -0.3f, 0), new Vector3(7.5f, 0.5f, k_TileLength), Color.FromHex("#7CC46A"))
            .ToMesh("demo-ground");
        var groundMat = new Material("ground", Color.white);
        var propMat = new Material("prop", Color.white);
        for (int i = 0; i < k_TileCount; i++)
        {
            var tile = GameObject.CreateChild($"Tile{i}", transform);
            tile.transform.localPosition = new Vector3(0, 0, i * k_TileLength);
            var r = tile.AddComponent<MeshRenderer>();
            r.mesh = ground;
            r.material = groundMat;
            // Cycles through the lanes -1, 0, 1: i = 0 gives 0 - 1 = -1, i = 1 gives 7 % 3 - 1 =
            // 0, i = 2 gives 14 % 3 - 1 = 1.
            int lane = i * 7 % 3 - 1;
            var color = s_PropColors[i % s_PropColors.Length];
            var prop = GameObject.CreateChild("Prop", tile.transform);
            prop.transform.localPosition = new Vector3(lane * 1.5f, 0, 2f);
            var pr = prop.AddComponent<MeshRenderer>();
            pr.mesh = new MeshBuilder().Box(new Vector3(0, 0.5f, 0), new Vector3(1.2f, 1f, 0.6f), color).ToMesh("demo-prop");
            pr.material = propMat;
            var tree = GameObject.CreateChild("Tree", tile.transform);
            tree.transform.localPosition = new Vector3(i % 2 == 0 ? -5f : 5f, 0, 5f);
            var tr = tree.AddComponent<MeshRenderer>();
            tr.mesh = new MeshBuilder()
                .Cylinder(new Vector3(0, 0.6f, 0), 0.2f, 1.2f, Color.FromHex("#8A5A3B"), 6)
                .Cylinder(new Vector3(0, 2f, 0), 1.1f, 2.2f, Color.FromHex("#3F9B4A"), 7, 0f)
                .ToMesh("demo-tree");
            tr.material = propMat;
            m_Tiles.Add(tile.transform);
        }
    }

    protected override void Update()
    {
        Shader.SetGlobalFloat(Shader.CurveStrengthId, 0.01f);
        m_Distance += k_Speed * Time.deltaTime;
        if (rig is not null) rig.localPosition = new Vector3(0, 0, m_Distance);
        // A tile that fell behind the camera goes to the front.
        for (int i = 0; i < m_Tiles.Count; i++)
        {
            var t = m_Tiles[i];
            // Two tile lengths of slack keep a tile until it is well past the rig. Tile 0 moves
            // once the distance exceeds 20, from z 0 to 160, one length beyond tile 15 at 150, so
            // the spacing stays even.
            if (t.localPosition.Z < m_Distance - 2 * k_TileLength)
                t.localPosition = t.localPosition + new Vector3(0, 0, k_TileCount * k_TileLength);
        }
    }
}
