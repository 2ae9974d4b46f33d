using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The festival's standings and season stone: the tournament under the systems, counting the throat-singing
/// and wrestling contests, its text on the standings board's face, and the season stone's button on the stone.</summary>
public static class WorldNewNaadym
{
    public const string ObjectName = "NaadymTournament";
    public const string BoardTextName = "StandingsText";
    public const string StoneName = "SeasonStoneButton";
    public static readonly Vector3 BoardPosition = new(0f, 2.5f, -204.88f);
    public static readonly Vector2 BoardSize = new(3.8f, 2.8f);
    public const float BoardLineHeight = 0.2f;

    public static void Build(TownSceneBuilder town)
    {
        var events = new[] { WorldNewKhoomei.ObjectName, WorldNewKhuresh.ObjectName }
            .Select(n => GameObject.Find(n)?.GetComponent<ActivityRunner>()).ToArray();
        var board = WorldNewLife.Find(town, "StandingsBoard");
        BuildTournament(town.Group(TownGroups.Systems).Transform, events, board?.Transform);
        BuildStone(WorldNewLife.Find(town, "SeasonStone"));
    }

    public static NaadymTournament BuildTournament(Transform? parent, ActivityRunner?[] events, Transform? boardParent)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.AddComponent<NetworkObject>();
        var tournament = go.AddComponent<NaadymTournament>();
        var text = new GameObject(BoardTextName);
        if (boardParent != null) text.Transform.SetParent(boardParent, false);
        text.Transform.Position = BoardPosition;
        // Read from the gate's side: a world text is read from its back.
        text.Transform.Rotation = MathEx.FromEuler(0f, WorldNewSpaces.ReadFromNorth, 0f);
        var board = WorldNewSpaces.Text(text, BoardLineHeight, BoardSize);
        board.Alignment = TextAnchor.UpperCenter;
        tournament.Configure(events, board);
        return tournament;
    }

    /// <summary>The stone's box collider moves onto a button object of its own, so the interactor aiming at the stone
    /// finds the button.</summary>
    public static SeasonStone? BuildStone(GameObject? stone)
    {
        if (stone == null)
        {
            Log.Error("[Town] камня сезонов нет: переключить сезон негде.");
            return null;
        }
        var go = new GameObject(StoneName);
        go.Transform.SetParent(stone.Transform, false);
        go.Transform.Position = TownLayout.SeasonStone;
        foreach (var box in stone.GetComponents<BoxCollider>())
        {
            var moved = go.AddComponent<BoxCollider>();
            moved.Size = box.Size;
            moved.Center = box.Center + stone.Transform.Position - go.Transform.Position;
            box.Destroy();
            break;
        }
        return go.AddComponent<SeasonStone>();
    }
}
