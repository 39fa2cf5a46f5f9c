// The face flip-book: stored animations and cell lists stepping the face texture offset, the rest cell at the end,
// the face material search that skips weapons, and the logged misuse cases.
using Engine;
using Game;
using Host.Tests.Support;

namespace Host.Tests.Effects;

/// <summary>
/// Each test builds a small hero model, starts playback, steps the world with Frames and reads the
/// result back as a texture offset. The offsets fit a sheet of four columns and two rows: column
/// times 0.25 across, row times -0.5 down.
/// </summary>
public sealed class FacePlayTests : HostWorld
{
    /// <summary>
    /// One frame time at 12 cells per second, the rate these tests pass in, so one stepped frame
    /// moves playback on by one cell.
    /// </summary>
    private const float Dt = 1f / 12f;
    private readonly Shader _shader = Shader.Find("Standard")!;

    /// <summary>
    /// Builds root, weapon and body. The returned Body is the material assigned to the renderer,
    /// not the instance FacePlay later animates. With withFace false the weapon is the sole holder
    /// of the face property, so finding any face at all would mean the weapon was searched.
    /// </summary>
    private (FacePlay Face, Material Body, Material Weapon) Model(bool withFace = true)
    {
        var root = new SceneObject("hero");
        // The weapon comes first in hierarchy order and carries the face property too: it must be passed over.
        var weapon = new SceneObject("weapon_sword");
        weapon.Node.SetParent(root.Node);
        var weaponRenderer = weapon.AddComponent<MeshRenderer>();
        var weaponMat = new Material(_shader) { Name = "sword" };
        weaponMat.SetTexture("_SecTex", null);
        weaponRenderer.SharedMaterials = [weaponMat];
        var body = new SceneObject("body");
        body.Node.SetParent(root.Node);
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        var skin = new Material(_shader) { Name = "skin" };
        var face = new Material(_shader) { Name = "face" };
        if (withFace) face.SetTexture("_SecTex", null);
        // The face sits in the second slot, so a search that stopped at the first material would
        // miss it.
        bodyRenderer.SharedMaterials = [skin, face];
        return (root.AddComponent<FacePlay>(), face, weaponMat);
    }

    /// <summary>
    /// Works only once FacePlay has found its material; before that mat is null and the call
    /// throws.
    /// </summary>
    private static Vector2 Offset(FacePlay face) => face.mat!.GetTextureOffset("_SecTex");

    [Fact]
    public void The_face_material_is_the_bodys_own_instance_and_weapons_are_never_searched()
    {
        var (face, _, _) = Model();
        Frames(1, Dt);
        Assert.True(face.bHasFace);
        Assert.Equal("face (Instance)", face.mat!.Name);
    }

    [Theory]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 0f, -0.5f)]
    public void A_stored_animation_shows_its_cells_in_turn_then_stops_at_the_rest_cell_or_its_last_cell(bool reset, float endX, float endY)
    {
        var (face, _, _) = Model();
        // Init is called directly, so the stored animations are ready for Play without a frame
        // having run.
        face.Init();
        face.Play(1, reset);    // cells 2 to 4
        var shown = new List<Vector2>();
        for (int i = 0; i < 3; i++)
        {
            Frames(1, Dt);
            shown.Add(Offset(face));
        }
        // Counting cells from zero along the rows, cell 2 is 2 x 0.25 = 0.5 across, cell 3 is
        // 0.75, and cell 4 wraps to column 0 of the second row, giving (0, -0.5).
        Assert.Equal(new[] { new Vector2(0.5f, 0), new Vector2(0.75f, 0), new Vector2(0, -0.5f) }, shown);
        // The fourth frame runs past the last cell: with reset the offset returns to (0, 0),
        // without it cell 4 stays showing.
        Frames(1, Dt);
        Assert.False(face.bPlay);
        Assert.Equal(new Vector2(endX, endY), Offset(face));
        // Further frames must not move the offset, which shows that playback has really stopped.
        Frames(5, Dt);
        Assert.Equal(new Vector2(endX, endY), Offset(face));
    }

    [Fact]
    public void An_index_past_the_stored_animations_is_logged_with_the_objects_name_and_plays_the_first()
    {
        var (face, _, _) = Model();
        // One stored animation that starts and ends at cell 1. Index 3 is past it, so index 0
        // plays and shows 1 x 0.25 = 0.25 across.
        face.Initial([new Vector2(1, 1)], 12);
        face.Play(3, true);
        Assert.True(Log.Has(LogKind.Log, "Animation index out of range from : hero. Now reset it to zero"));
        Frames(1, Dt);
        Assert.Equal(new Vector2(0.25f, 0), Offset(face));
    }

    [Fact]
    public void Playing_without_stored_animations_logs_and_leaves_the_face_alone()
    {
        var (face, _, _) = Model();
        Frames(1, Dt);
        // A non-zero offset makes an unwanted reset visible, since Play is asked to reset and the
        // rest cell is (0, 0).
        face.mat!.SetTextureOffset("_SecTex", new Vector2(0.75f, -0.5f));
        face.Play(0, true);
        Assert.True(Log.Has(LogKind.Log, "no motions"));
        Frames(3, Dt);
        Assert.False(face.bPlay);
        Assert.Equal(new Vector2(0.75f, -0.5f), Offset(face));
    }

    [Theory]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 0.5f, -0.5f)]
    public void A_cell_list_shows_its_row_and_column_cells_then_ends(bool reset, float endX, float endY)
    {
        var (face, _, _) = Model();
        Frames(1, Dt);
        face.PlayByArray([new Vector2(1, 2)], reset, 12);
        Frames(1, Dt);    // the counter starts from zero: one frame time before the first cell
        Assert.Equal(Vector2.Zero, Offset(face));
        Frames(1, Dt);
        // The entry (1, 2) is row 1, column 2: 2 x 0.25 across and 1 x -0.5 down.
        Assert.Equal(new Vector2(0.5f, -0.5f), Offset(face));
        Frames(2, Dt);
        Assert.False(face.isPlayByData);
        Assert.Equal(new Vector2(endX, endY), Offset(face));
    }

    [Fact]
    public void A_missing_cell_list_ends_at_once_and_a_zero_rate_shows_nothing_without_failing()
    {
        var (face, _, _) = Model();
        Frames(1, Dt);
        // Moves the face off the rest cell first, so the return to zero can be credited to the
        // null list ending with reset.
        face.mat!.SetTextureOffset("_SecTex", new Vector2(0.25f, 0));
        face.PlayByArray(null, true, 12);
        Frames(3, Dt);
        Assert.False(face.isPlayByData);
        Assert.Equal(Vector2.Zero, Offset(face));

        // At rate 0 no cell falls due: the list stays active and the offset stays at zero, where
        // entry (1, 1) would have shown (0.25, -0.5).
        face.PlayByArray([new Vector2(1, 1)], true, 0);
        Frames(3, Dt);
        Assert.True(face.isPlayByData);
        Assert.Equal(Vector2.Zero, Offset(face));
    }

    [Fact]
    public void A_model_without_a_face_material_ignores_cell_lists_and_reset()
    {
        var (face, _, weapon) = Model(withFace: false);
        Frames(1, Dt);
        Assert.False(face.bHasFace);
        Assert.Null(face.mat);
        face.PlayByArray([new Vector2(1, 1)], true, 12);
        // Read before any frame runs, so the request must be refused inside PlayByArray itself and
        // not dropped later by an update.
        Assert.False(face.isPlayByData);
        face.Reset();
        Frames(3, Dt);
        Assert.Equal(Vector2.Zero, weapon.GetTextureOffset("_SecTex"));
    }
}
