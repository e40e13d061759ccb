using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Board;

/// <summary>
/// The board's shared meshes are drawn with their back faces skipped: a triangle wound the wrong way round would
/// vanish from the table, so every one must face the way its normals say.
/// </summary>
public sealed class BoardMeshTests
{
    public static TheoryData<string> Solids()
    {
        var data = new TheoryData<string>();
        foreach (var name in SolidMeshes().Keys) data.Add(name);
        return data;
    }

    private static Dictionary<string, Mesh> SolidMeshes()
    {
        var meshes = new Dictionary<string, Mesh>
        {
            ["tile"] = BoardMeshes.Tile,
            ["plate"] = BoardMeshes.Plate,
            ["lid"] = BoardMeshes.Lid,
            ["table"] = BoardMeshes.Table,
            ["frame"] = BoardMeshes.Frame(5f, 5.2f, 0.3f),
            ["carton floor"] = BoardMeshes.CartonParts.Floor,
        };
        foreach (var type in Enum.GetValues<CupType>())
        {
            meshes[$"cup {type}"] = BoardMeshes.Cup(type, marked: true);
            meshes[$"plain cup {type}"] = BoardMeshes.Cup(type, marked: false);
            meshes[$"drink {type}"] = BoardMeshes.Drink(type);
        }
        var parts = BoardMeshes.CartonParts;
        for (var i = 0; i < parts.Flaps.Length; i++) meshes[$"carton flap {i}"] = parts.Flaps[i];
        for (var i = 0; i < parts.Lids.Length; i++) meshes[$"carton lid {i}"] = parts.Lids[i];
        // The hammer and the rocket are drawn in the board's way.
        foreach (var (name, mesh) in Main.Scripts.Entity.BoosterMeshes.All()) meshes[$"booster {name}"] = mesh;
        return meshes;
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_triangle_of_a_solid_board_mesh_faces_the_way_its_normals_point(string name)
    {
        var mesh = SolidMeshes()[name];
        Assert.True(mesh.CullBackFaces, $"{name} is not marked as a solid");
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var i = mesh.Indices;
        Assert.True(i.Length >= 3 && i.Length % 3 == 0);
        for (var t = 0; t < i.Length; t += 3)
        {
            var (a, b, c) = (i[t], i[t + 1], i[t + 2]);
            // The builders' winding: the front of (a, b, c) is the side of (c − a) × (b − a).
            var face = Vector3.Cross(v[c] - v[a], v[b] - v[a]);
            if (face.LengthSquared() < 1e-14f) continue; // a sliver where a lathe meets its axis shows nothing either way
            var normal = n[a] + n[b] + n[c];
            Assert.True(Vector3.Dot(face, normal) > 0f,
                $"{name}: triangle {t / 3} at {(v[a] + v[b] + v[c]) / 3f} is wound against its normals {Vector3.Normalize(normal)}");
        }
    }

    [Fact]
    public void The_drink_carries_the_cups_inside_wall_up_to_the_rim_so_a_lid_hides_both()
    {
        foreach (var type in Enum.GetValues<CupType>())
        {
            var drink = BoardMeshes.Drink(type);
            var cup = BoardMeshes.Cup(type, marked: true);
            // Placed at the drink's height, the drink's mesh reaches the rim, and the cup's own mesh keeps nothing
            // inside the wall below the rim that a lid would have to hide.
            Assert.Equal(BoardLook.CupRimHeight, BoardLook.DrinkHeight + drink.BoundsMax.Y, 3);
            Assert.All(cup.Vertices.Where(p => p.Y < BoardLook.CupRimHeight - 0.021f),
                p => Assert.True(new Vector2(p.X, p.Z).Length() >= BoardLook.CupRadiusAt(p.Y) - 1e-3f,
                    $"{type}: a vertex at {p} lies inside the wall"));
        }
    }
}
