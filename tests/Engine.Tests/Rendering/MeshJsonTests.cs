/*
 * Checks that mesh JSON becomes streams, sub-meshes, normals and bounds, that bad documents fail
 * with a telling message, and that the built-in cube is wound outwards. The JSON tests go through
 * Parse, which hands UTF-8 bytes to MeshJson. The cube test reads MeshPrimitives directly.
 */
using System.Text;

namespace Engine.Tests.Rendering;

public class MeshJsonTests
{
    private static Mesh Parse(string json) => MeshJson.Parse("m", Encoding.UTF8.GetBytes(json));

    [Fact]
    public void ReadsStreamsAndSubMeshes()
    {
        // A unit square as two triangles sharing the edge from vertex 0 to vertex 2. Each triangle
        // is its own sub-mesh, so GetTriangles(1) gives the second list alone.
        var m = Parse("""{"version":1,"vertices":[0,0,0, 0,1,0, 1,1,0, 1,0,0],"uv":[0,0,0,1,1,1,1,0],"submeshes":[[0,1,2],[2,3,0]]}""");
        Assert.Equal(4, m.VertexCount);
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal(new[] { 2, 3, 0 }, m.GetTriangles(1));
        // Normals are computed when absent: clockwise front faces of the xy plane face -z.
        Assert.Equal(-1f, m.Normals[0].z, 3);
        Assert.Equal(new Vector3(1, 1, 0), m.Bounds.Max);
    }

    [Theory]
    [InlineData("{", "malformed")]
    [InlineData("""{"vertices":[0,0,0]}""", "version")]
    [InlineData("""{"version":1}""", "vertices")]
    [InlineData("""{"version":1,"vertices":[0,0]}""", "triples")]
    [InlineData("""{"version":1,"vertices":[0,0,0],"triangles":[0,0,5]}""", "outside")]
    [InlineData("""{"version":1,"vertices":[0,0,0],"uv":[1]}""", "uvs")]
    [InlineData("""{"version":1,"vertices":["a",0,0]}""", "not a number")]
    public void BadDocumentsSayWhatIsWrong(string json, string expected)
    {
        // The match is a case-sensitive part of the message, so rewording an error in the parser
        // can break a row here.
        var ex = Assert.Throws<FormatException>(() => Parse(json));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void CubeFacesPointOutwards()
    {
        var cube = MeshPrimitives.Create(PrimitiveType.Cube);
        var p = cube.Vertices;
        var t = cube.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the facing: (0,1,0) x (1,1,0) = (0,0,-1) for a
            // clockwise triangle seen from -z. The cube surrounds the origin, so a triangle's
            // centre also serves as its outward direction, and a positive dot product means the
            // two agree.
            var n = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            var centre = (p[t[i]] + p[t[i + 1]] + p[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(n, centre) > 0, $"triangle {i / 3} faces inwards");
        }
    }
}
