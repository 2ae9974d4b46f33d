using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Scenes;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The TV Centre with the studio inside and the studio's runner and game, without the rest of the town:
/// small enough for host and window tests.</summary>
internal static class QuizStudioScene
{
    public const string ActivityName = WorldNewStudio.ActivityObjectName;

    /// <summary>Timings short enough for a test to walk a game; the rest as the studio's defaults.</summary>
    public static QuizConfig FastConfig(QuizMode mode = QuizMode.Auto) => new(mode: mode, readSecondsPerChar: 0f, readMin: 0.6f,
        readMax: 0.6f, buzzTime: 20f, answerTime: 20f, falseStartLockout: 0.5f, showAnswerTime: 1.5f, chooseTime: 30f);

    public const string PackId = "test.studio";
    public const string PackTitle = "Студийный пак";
    public const string Answer = "Пушкин";

    /// <summary>Two themes of two questions and a final; every board question is answered «Пушкин».</summary>
    public const string Questions =
        "{\"rounds\":[{\"name\":\"Первый раунд\",\"themes\":["
        + "{\"name\":\"Поэты\",\"questions\":[{\"price\":100,\"text\":\"Кто написал «Евгения Онегина»?\",\"answer\":\"Пушкин\"},"
        + "{\"price\":200,\"text\":\"Кто автор «Медного всадника»?\",\"answer\":\"Пушкин\",\"options\":[\"Пушкин\",\"Лермонтов\",\"Тютчев\"]}]},"
        + "{\"name\":\"Сказки\",\"questions\":[{\"price\":100,\"text\":\"Кто написал «Сказку о рыбаке и рыбке»?\",\"answer\":\"Пушкин\"},"
        + "{\"price\":200,\"text\":\"Кто написал «Руслана и Людмилу»?\",\"answer\":\"Пушкин\"}]}]},"
        + "{\"name\":\"Финал\",\"type\":\"final\",\"themes\":[{\"name\":\"Поэзия\",\"questions\":[{\"text\":\"Солнце русской поэзии?\",\"answer\":\"Пушкин\"}]}]}]}";

    /// <summary>Writes the studio's test pack into the data folder's mods, where the library finds it.</summary>
    public static void WritePack()
    {
        string dir = Path.Combine(QuizPackLibrary.DefaultModsFolder, PackId);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "manifest.json"), PackTree.Manifest(PackId, title: PackTitle));
        File.WriteAllText(Path.Combine(dir, "questions.json"), Questions);
    }

    public static void Register(string name, QuizConfig config, bool town = true) =>
        SceneRegistry.Register(name, _ => Build(config, town));

    public static QuizStudioParts Build(QuizConfig config, bool town)
    {
        var go = new GameObject(ActivityName);
        go.Transform.Position = new Vector3(-40f, 0f, 70f);
        go.AddComponent<NetworkObject>();
        var quiz = go.AddComponent<QuizActivity>();
        quiz.Configure(config, PackId);
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = new ActivityConfig(displayName: "@activity.quiz.name", minPlayers: 1, maxPlayers: 6, countdownTime: 0.2f,
            maxDuration: 0f, resultsTime: 2f);
        runner.Activity = quiz;
        if (!town) return WorldNewStudio.Build(null, quiz);
        var builder = new TownSceneBuilder();
        builder.AddStructure(CivicBuildings.TvCentre());
        var floor = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, TownMaterials.StudioParquet)
            { Color = new Color(0.45f, 0.33f, 0.22f) }, "TvCentreFloor");
        floor.Transform.Position = new Vector3(-40f, -0.05f, 68f);
        floor.Transform.LocalScale = new Vector3(60f, 0.1f, 60f);
        floor.AddComponent<BoxCollider>();
        return WorldNewStudio.Build(builder);
    }
}
