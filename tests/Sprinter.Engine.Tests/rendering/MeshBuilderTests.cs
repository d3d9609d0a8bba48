/*
 * Builds one mesh from touching and overlapping solids and checks it triangle by triangle against
 * geometry worked out in the test. The builder may share vertices between faces, so the test looks
 * up normal and colour through the index buffer, at the corner that has to carry them.
 */
using System.Numerics;
using Sprinter.Engine.Rendering;

namespace Sprinter.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    [Fact]
    public void Shared_corners_keep_every_face_its_own_normal_colour_and_winding()
    {
        var red = new Color(1, 0, 0); var blue = new Color(0, 0, 1); var green = new Color(0, 1, 0);
        // Two boxes touching along a face, a cylinder through them and a sphere: corners meet everywhere.
        var mesh = new MeshBuilder()
            .Box(Vector3.Zero, Vector3.One, red)
            .Box(new Vector3(1, 0, 0), Vector3.One, blue)
            .Cylinder(new Vector3(0.5f, 0.5f, 0), 0.5f, 1f, green, 6)
            .Sphere(new Vector3(0.5f, 1f, 0), 0.5f, red, 4, 6)
            .ToMesh("welded");
        var idx = mesh.indices;
        int boxTris = 12, cylinderTris = 6 * 4;
        // Boxes 24 triangles, cylinder 24, sphere 36 (two caps of 6, two bands of 12): 84
        // triangles, 252 indices.
        Assert.Equal((2 * boxTris + cylinderTris + 6 * 2 + 6 * 2 * 2) * 3, idx.Length);
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = mesh.vertices[idx[t]]; var b = mesh.vertices[idx[t + 1]]; var c = mesh.vertices[idx[t + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Only the third corner is held to its own face's normal and colour, which leaves the
            // other two free to be shared with neighbours.
            Assert.True(Vector3.Dot(face, mesh.normals[idx[t + 2]]) > 0.999f, $"triangle {t / 3} lights with another face's normal or turned round");
            int tri = t / 3;
            // Triangles keep the order of the builder calls: 0-11 red, 12-23 blue, 24-47 green,
            // 48-83 red.
            var expected = tri < boxTris ? red : tri < 2 * boxTris ? blue : tri < 2 * boxTris + cylinderTris ? green : red;
            Assert.Equal(expected, mesh.colors[idx[t + 2]]);
        }
        // One copy per face corner would be 24 a box; shared, the two boxes need well under half.
        Assert.True(mesh.vertices.Length < idx.Length / 3, $"{mesh.vertices.Length} vertices for {idx.Length / 3} triangles");
        Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
        Assert.Equal(mesh.vertices.Length, mesh.colors.Length);
    }
}
