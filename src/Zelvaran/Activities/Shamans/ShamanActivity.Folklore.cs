using System.Numerics;

namespace Zelvaran.Activities.Shamans;

/// <summary>The folklore spirit's lure on the activity: the server's call and each client's false figure.</summary>
public sealed partial class ShamanActivity
{
    private FolkloreLureView? _lureView;

    /// <summary>The client's lure figures, made from the spirit's presentation.</summary>
    public FolkloreLureView LureView => _lureView ??= new FolkloreLureView(new SpectralFigureMaker(() => SpectralCatalog, () => SpectralTemplate));

    void IShamanCaseWorld.FolkloreLure(Vector3 position)
    {
        if (RequireServer(nameof(IShamanCaseWorld.FolkloreLure))) _folkloreLureRpc.Send(position.X, position.Y, position.Z);
    }

    private void OnFolkloreLure(float x, float y, float z)
    {
        if (!IsClientInitialized) return;
        byte kind = _shared.SpectralKind.Value;
        LureView.Show(new Vector3(x, y, z), SpectralVisible, kind <= 3 ? (ShamanGhostKind)kind : ShamanGhostKind.Ashen);
    }
}
