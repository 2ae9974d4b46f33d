using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Scenes;

/// <summary>What the studio builder made: its props' root, the podiums by seat with their buzzers, the screen, the
/// presenter's place and the host's two desk buttons.</summary>
public sealed record QuizStudioParts(GameObject Root, QuizPodium[] Podiums, QuizBuzzer[] Buzzers, WorldText Screen,
    Transform PresenterPoint, QuizModeButton ModeButton, QuizPackButton PackButton);
