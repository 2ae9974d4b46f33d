/*
 * Connects a road prop to the delivery job: whoever builds the prop passes the activity to
 * Configure, and aiming and using then go through that activity.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Delivery;

/// <summary>The tree and the pump answer the aim: using one sends a work request.</summary>
public sealed class DeliveryWorkTarget : Component, IInteractable
{
    public const string PromptKey = "delivery.work.hold";

    private DeliveryActivity? _activity;

    public DeliveryActivity? Activity => _activity;

    public void Configure(DeliveryActivity? activity) => _activity = activity;

    public string Prompt => Loc.T(PromptKey);

    /// <summary>
    /// Until Configure has run, or once the activity is destroyed, the prop refuses.
    /// </summary>
    public bool CanInteract(InteractionContext context) => _activity != null && IsAlive(_activity) && _activity.LocalCanWork;

    public void Interact(InteractionContext context)
    {
        if (_activity != null && IsAlive(_activity)) _activity.RequestRoadWork(true);
    }
}
