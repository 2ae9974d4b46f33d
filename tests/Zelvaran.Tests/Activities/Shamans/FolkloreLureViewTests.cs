/*
 * Follows the false figure from its maker to its removal. FolkloreLureView.Show asks an
 * IFolkloreSilhouetteMaker for a figure, then names, places and straightens it and counts it in
 * Standing until its time is up or Clear is called. SpectralFigureMaker is tested with a catalog,
 * with a template and with neither, while CountingMaker replaces it where only the view's own work
 * matters.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>A client's false figure at the lure point: the kind's ghost from the spirit's presentation, shown only with
/// the horror presentation, unturned, named, gone after 1.6 s.</summary>
public sealed class FolkloreLureViewTests : GameTest
{
    /// <summary>
    /// A maker for the tests that notes each kind it is asked for and returns either a turned
    /// figure or none.
    /// </summary>
    private sealed class CountingMaker(bool makes) : IFolkloreSilhouetteMaker
    {
        public readonly List<ShamanGhostKind> Kinds = new();

        public GameObject? Make(Vector3 at, ShamanGhostKind kind)
        {
            // Noted before the early return, so a request that yields nothing is recorded too.
            Kinds.Add(kind);
            if (!makes) return null;
            var go = new GameObject("Ghost");
            // Turned by one radian on purpose: the figure can only end up unturned if the view
            // resets it.
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
            return go;
        }
    }

    private static void Run(float seconds)
    {
        // The engine advances in steps of 0.05 s; the summed float may cost or add one step, so
        // callers keep well away from the exact end of the figure's life.
        for (float t = 0f; t < seconds; t += 0.05f) EngineLoop.Step(0.05f);
    }

    [Fact]
    public void The_figure_stands_unturned_at_the_point_for_1_6_s_only_while_the_presentation_shows()
    {
        var catalog = ShamanSpectralContent.Build();
        var view = new FolkloreLureView(new SpectralFigureMaker(() => catalog, () => null));
        var at = new Vector3(3f, 0.1f, -7f);
        // A hidden presentation returns null and also leaves nothing in the scene, which the
        // search by name confirms.
        Assert.Null(view.Show(at, visible: false, ShamanGhostKind.Whisper));
        Assert.Null(GameObject.Find(FolkloreLureView.SilhouetteName));
        Assert.Null(view.Show(new Vector3(float.NaN, 0f, 0f), visible: true, ShamanGhostKind.Whisper));

        var figure = view.Show(at, visible: true, ShamanGhostKind.Whisper)!;
        Assert.Same(figure, GameObject.Find(FolkloreLureView.SilhouetteName));
        Assert.Equal(at, figure.Transform.Position);
        Assert.Equal(Quaternion.Identity, figure.Transform.Rotation);
        // the whisper's ghost from the catalog, shown in full at once
        Assert.Equal(1f, figure.GetComponent<ShamanGhostVisual>()!.Visibility);
        // 1.4 s and then 1.8 s in all lie on either side of the 1.6 s life, each with 0.2 s to
        // spare.
        Run(1.4f);
        Assert.True(EngineObject.IsAlive(figure));
        Run(0.4f);
        Assert.False(EngineObject.IsAlive(figure));
        // The view has to forget a figure that ran out by itself, without Clear.
        Assert.Equal(0, view.Standing);
    }

    [Fact]
    public void The_presentation_s_maker_gives_the_figure_of_the_kind_and_a_maker_with_none_shows_nothing()
    {
        var maker = new CountingMaker(makes: true);
        var view = new FolkloreLureView(maker);
        var figure = view.Show(Vector3.One, visible: true, ShamanGhostKind.Whisper)!;
        Assert.Equal(FolkloreLureView.SilhouetteName, figure.Name);
        Assert.Equal(Quaternion.Identity, figure.Transform.Rotation);
        Assert.Equal(new[] { ShamanGhostKind.Whisper }, maker.Kinds);
        // A second figure does not replace the first; both are counted.
        view.Show(Vector3.Zero, visible: true, ShamanGhostKind.Whisper);
        Assert.Equal(2, view.Standing);
        view.Clear();
        // This step is far shorter than the figure's life, so only Clear can be the reason that it
        // is gone.
        EngineLoop.Step(0.02f);
        Assert.False(EngineObject.IsAlive(figure));
        Assert.Equal(0, view.Standing);

        var empty = new FolkloreLureView(new CountingMaker(makes: false));
        Assert.Null(empty.Show(Vector3.Zero, visible: true, ShamanGhostKind.Whisper));
        Assert.Equal(0, empty.Standing);
    }

    [Fact]
    public void Without_a_catalog_the_spirit_s_template_makes_the_figure_and_without_either_there_is_none()
    {
        int made = 0;
        // Both arguments are functions asked for their source. The second returns the template,
        // itself a function that makes the object, hence the doubled arrow.
        var fromTemplate = new SpectralFigureMaker(() => null, () => () =>
        {
            made++;
            return new GameObject("Template");
        });
        Assert.NotNull(new FolkloreLureView(fromTemplate).Show(Vector3.UnitX, visible: true, ShamanGhostKind.Whisper));
        Assert.Equal(1, made);
        // With neither source the maker answers null and does not throw.
        Assert.Null(new SpectralFigureMaker(() => null, () => null).Make(Vector3.Zero, ShamanGhostKind.Whisper));
        // a catalog without that kind's ghost makes none, whatever the template
        Assert.Null(new SpectralFigureMaker(() => new ShamanSpectralCatalog(), () => () => new GameObject("Unused")).Make(Vector3.Zero, ShamanGhostKind.Whisper));
    }
}
