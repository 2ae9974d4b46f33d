using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Activities;

/// <summary>One owner's hold on the registry's single primary-action slot. It takes the slot only while nobody
/// holds it (or the holder's object is gone), and gives back only its own entry, so two HUDs that want the key
/// never throw on a taken slot nor unregister each other.</summary>
public sealed class PrimaryActionClaim
{
    private readonly IPrimaryActionOverride _owner;

    public PrimaryActionClaim(IPrimaryActionOverride owner) => _owner = owner ?? throw new ArgumentNullException(nameof(owner));

    /// <summary>The registered entry is this owner.</summary>
    public bool Holds => ServiceLocator.TryGet<IPrimaryActionOverride>(out var current) && ReferenceEquals(current, _owner);

    /// <summary>Takes the slot when it is free or its holder was destroyed; true when this owner holds it afterwards.</summary>
    public bool TryTake()
    {
        if (ServiceLocator.TryGet<IPrimaryActionOverride>(out var current))
        {
            if (ReferenceEquals(current, _owner)) return true;
            if (current is not EngineObject engineObject || EngineObject.IsAlive(engineObject)) return false;
            ServiceLocator.Unregister<IPrimaryActionOverride>();
        }
        ServiceLocator.Register(_owner);
        return true;
    }

    /// <summary>Gives the slot back when it is this owner's; another holder's entry stays.</summary>
    public void Release()
    {
        if (Holds) ServiceLocator.Unregister<IPrimaryActionOverride>();
    }
}
