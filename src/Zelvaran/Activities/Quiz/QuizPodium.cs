using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Quiz;

/// <summary>One contestant's podium in the studio: its seat index and the place its contestant stands.</summary>
public sealed class QuizPodium : Component
{
    private int _index;
    private Vector3 _stand;

    public int Index => _index;
    public Vector3 Stand => _stand;

    public void Configure(int index, Vector3 stand)
    {
        _index = index;
        _stand = stand;
    }
}
