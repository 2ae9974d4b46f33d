using System.Numerics;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Interaction;

/// <summary>The gesture contract as the cinema's reactions call it: a throw waits for the release and then reads
/// the hand's world position as its launch point.</summary>
public sealed class GestureContractTests
{
    [Fact]
    public void The_gesture_target_offers_its_slots_in_order_with_a_read_only_hand_position()
    {
        var slots = typeof(IGestureTarget).GetMethods().OrderBy(m => m.MetadataToken)
            .Select(m => (m.Name, m.ReturnType, Parameters: string.Join(",", m.GetParameters().Select(p => p.ParameterType.Name))))
            .ToArray();
        Assert.Equal(new[]
        {
            ("get_IsGesturing", typeof(bool), ""),
            ("PlayGesture", typeof(void), "Int32,Vector3"),
            ("get_HandPosition", typeof(Vector3), ""),
        }, slots);
        var hand = typeof(IGestureTarget).GetProperty(nameof(IGestureTarget.HandPosition))!;
        Assert.False(hand.CanWrite);
    }
}
