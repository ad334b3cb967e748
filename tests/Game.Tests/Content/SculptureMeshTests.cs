/*
 * Checks each sculpture mesh for closedness, outward winding, size and normals, and the
 * marching-cubes mesher on plain spheres. The theories take their ids from Sculptures, so a new
 * entry in SculptureLibrary.All is tested without an edit here. MeshTopology does the edge and
 * volume sums and is called without welded ids, so neighbouring triangles must share vertex
 * indices to count as joined.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Content;

public class SculptureMeshTests
{
    public static TheoryData<SculptureId> Sculptures()
    {
        var data = new TheoryData<SculptureId>();
        foreach (var id in SculptureLibrary.All) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sculptures))]
    public void Sculpture_is_a_closed_outward_surface_of_the_agreed_size(SculptureId id)
    {
        var mesh = SculptureLibrary.Get(id);

        Assert.Null(MeshTopology.ClosedAndConsistent(mesh));
        // The sign tells the facing only for a closed surface, so this follows the edge check,
        // which by itself would also pass a mesh turned wholly inside out.
        Assert.True(MeshTopology.SignedVolume(mesh) > 0f, "triangles face inward");
        Assert.InRange(mesh.triangleCount, SculptureLibrary.MIN_TRIANGLES, SculptureLibrary.MAX_TRIANGLES);
        Assert.InRange(mesh.bounds.size.Y, 3.5f, 6.5f);
        Assert.InRange(mesh.bounds.min.Y, -0.2f, 0.2f);
        Assert.InRange(mesh.bounds.size.X, 0f, 6.5f);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.colors.Length);
    }

    [Theory]
    [MemberData(nameof(Sculptures))]
    public void Normals_point_the_way_the_triangles_face(SculptureId id)
    {
        var mesh = SculptureLibrary.Get(id);
        var v = mesh.vertices; var n = mesh.normals; var t = mesh.triangles;
        int agree = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Only the sign counts, so neither vector is normalised. A triangle with no area gives
            // 0 and counts as disagreeing.
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f) agree++;
        }
        // Creases of smooth unions may tilt a few sliver triangles; the surface as a whole must agree.
        Assert.True(agree > t.Length / 3 * 0.98, $"{agree} of {t.Length / 3} triangles agree with their normals");
        foreach (var normal in n) Assert.InRange(normal.Length(), 0.99f, 1.01f);
    }

    [Fact]
    public void Every_sculpture_has_its_own_shape()
    {
        // Volume stands in for shape: 12.341 and 12.339 both round to 12.34 and would fail as
        // duplicates.
        var volumes = SculptureLibrary.All.Select(id => MathF.Round(MeshTopology.SignedVolume(SculptureLibrary.Get(id)), 2)).ToList();
        Assert.Equal(volumes.Count, volumes.Distinct().Count());
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        var a = SculptureLibrary.Generate(SculptureId.Duck);
        var b = SculptureLibrary.Generate(SculptureId.Duck);
        Assert.Equal(a.vertices, b.vertices);
        Assert.Equal(a.triangles, b.triangles);
        Assert.Equal(a.normals, b.normals);
        Assert.Equal(a.colors, b.colors);
    }

    [Fact]
    public void A_shape_larger_than_its_box_is_capped_not_left_open()
    {
        // The sphere's radius of 1 passes the box faces at 0.6, so all six cut it and need a cap.
        var mesh = MarchingCubes.Polygonize(Sdf.Sphere(1f), new Vector3(-0.6f), new Vector3(0.6f), 0.1f, "capped");
        Assert.Null(MeshTopology.ClosedAndConsistent(mesh));
        Assert.True(MeshTopology.SignedVolume(mesh) > 0f);
    }

    [Fact]
    public void Sphere_volume_matches_the_shape()
    {
        // The box leaves 0.3 around the sphere, so no cap alters the volume.
        var mesh = MarchingCubes.Polygonize(Sdf.Sphere(1f), new Vector3(-1.3f), new Vector3(1.3f), 0.05f, "sphere");
        Assert.Null(MeshTopology.ClosedAndConsistent(mesh));
        Assert.InRange(MeshTopology.SignedVolume(mesh), 4.1f, 4.25f); // 4/3 pi = 4.19
    }
}
