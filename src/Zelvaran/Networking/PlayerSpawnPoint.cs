using Zelvaran.Engine;

namespace Zelvaran.Networking;

/// <summary>A spawn marker of a world scene; its own pose is the spawn pose.</summary>
public sealed class PlayerSpawnPoint : Component
{
    private int _index;

    public int Index
    {
        get => _index;
        set => _index = value;
    }
}
