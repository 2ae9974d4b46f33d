using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.World.Markers;

namespace Zelvaran.Tests.World;

/// <summary>Every sign, board and plate of the built town reads the right way round from where its readers stand.
/// A world text is read from its back, so one turned the wrong way shows mirrored to everybody in front of it.</summary>
public class TownTextFacingTests : GameTest
{
    private static readonly Vector3 North = Vector3.UnitZ, South = -Vector3.UnitZ, East = Vector3.UnitX, West = -Vector3.UnitX;

    /// <summary>The object a text belongs to (its path from the group) and the side its readers stand on, from the
    /// town plan: the house's open counter faces south, the grocery and depot office face west, and so on.</summary>
    private static readonly (string Place, Vector3 Readers)[] OpenSides =
    {
        ("Buildings/ActivityHouse", South), ("Activities/ActivityHouseBoard", South), ("Buildings/TvCentre", South),
        ("Buildings/Grocery", West), ("Buildings/Kiosk", North), ("Buildings/Cinema/", South), ("Buildings/Pub", South),
        ("Buildings/Club", South), ("Buildings/DepotWarehouse", West), ("Buildings/FestivalGate", North),
        ("Buildings/StandingsBoard", North),
        // The pool's board stands outside its fence, towards the pad and the park path.
        ("Activities/Activity_log", North),
        // The track's board stands in the infield; the start line and the pad lie north of it.
        ("Activities/Activity_test.timed", North),
        // The football board stands east of the pitch, read from the pad and the way in from the town; the festival
        // contests' boards are read from the paths north of the stage and the ring, where their pads lie.
        ("Activities/Activity_football", East), ("Activities/Activity_naadym.khoomei", North),
        ("Activities/Activity_naadym.khuresh", North), ("Activities/Activity_rayon.squat", North),
        // The studio's lobby board is read from the entrance; podium plates and the screen from the audience.
        ("Activities/Activity_quiz", South), ("Buildings/QuizStudioProps/Podium_", South),
        // The bureau's board hangs on its front, read from the street before it.
        ("Activities/Activity_shamans", South), ("Activities/Activity_delivery", South),
        ("Buildings/QuizStudioProps/QuizScreen", South),
        // The host's desk is at the stage's east end, read from the stage.
        ("Buildings/QuizStudioProps/ModeButtonLabel", West), ("Buildings/QuizStudioProps/PackButtonLabel", West),
        ("Buildings/QuizStudioProps/TrapsButtonLabel", West),
        ("Buildings/CinemaHall", South), ("Props/PackWall", East),
        // The stadium's music boards: on the west end wall over the pitch, and above the DJ desk towards the pitch.
        ("Buildings/StadiumRoot/StadiumMusic/MusicBoard_West", East), ("Buildings/StadiumRoot/StadiumMusic/MusicBoard_Desk", West),
        // The sign-up stands' labels face the pads (and the quiz's lobby).
        ("Activities/SignUpStand_test.timed", West), ("Activities/SignUpStand_log", West), ("Activities/SignUpStand_quiz", South),
        ("Activities/SignUpStand_football", West), ("Activities/SignUpStand_rayon.squat", West), ("Activities/SignUpStand_naadym.khoomei", West),
        ("Activities/SignUpStand_naadym.khuresh", West), ("Activities/SignUpStand_shamans", South),
        ("Activities/SignUpStand_delivery", South),
    };

    private static string PathOf(Transform t)
    {
        string path = t.GameObject.Name;
        for (var p = t.Parent; p != null; p = p.Parent) path = p.GameObject.Name + "/" + path;
        return path;
    }

    [Fact]
    public void Every_world_text_of_the_town_reads_from_the_open_side_of_its_place_with_room_to_stand_there()
    {
        GameScenes.RegisterAll();
        Zelvaran.Net.NetworkManager.Create();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        EngineLoop.Step(0.02f);

        var texts = GameObject.FindAll<WorldText>(includeInactive: true)
            // Marker labels and the district's speech bubbles turn to the camera each frame.
            .Where(t => !t.FaceCamera && t.GameObject.GetComponentInParent<PlaceMarker>() == null &&
                        t.GameObject.GetComponentInParent<Zelvaran.Activities.Rayon.TolobAnimator>() == null).ToList();
        Assert.True(texts.Count >= 20, $"only {texts.Count} world texts in the town");
        var faults = new List<string>();
        foreach (var text in texts)
        {
            string path = PathOf(text.Transform);
            var row = OpenSides.Where(r => path.StartsWith(r.Place, StringComparison.Ordinal)).ToList();
            if (row.Count != 1)
            {
                faults.Add($"{path}: {row.Count} places in the table");
                continue;
            }
            var readers = -Vector3.Transform(Vector3.UnitZ, text.Transform.Rotation);
            var at = text.Transform.Position;
            if (Vector3.Dot(readers, row[0].Readers) < 0.9f)
                faults.Add($"{path} at {at} reads towards {readers}, its place opens towards {row[0].Readers}");
            if (at.Y < 0.5f) faults.Add($"{path} at {at} stands in the ground");
            // A reader needs a metre and a half in front of it.
            if (Physics.Raycast(at + readers * 0.05f, readers, out var hit, 1.5f, triggers: QueryTriggers.Ignore))
                faults.Add($"{path} at {at} faces {hit.GameObject.Name} {hit.Distance:0.00} m away");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void Every_sign_keeps_its_name_on_one_line_inside_its_width(string language)
    {
        Loc.SetLanguage(language);
        GameScenes.RegisterAll();
        Zelvaran.Net.NetworkManager.Create();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        EngineLoop.Step(0.02f);
        var signs = GameObject.FindAll<WorldText>(includeInactive: true).Where(t => t.GameObject.Name == "SignText").ToList();
        Assert.Equal(WorldNewDress.Signs.Length, signs.Count);
        foreach (var sign in signs)
        {
            Assert.False(string.IsNullOrWhiteSpace(sign.Text), PathOf(sign.Transform));
            Assert.True(sign.LineCount == 1 && sign.TextBounds.Size.X <= sign.RectSize.X + 0.01f,
                $"{PathOf(sign.Transform)} \"{sign.Text}\": {sign.LineCount} lines, {sign.TextBounds.Size.X:0.00} of {sign.RectSize.X:0.00} m");
        }
    }
}
