using Zelvaran.Engine;

namespace Zelvaran.Interaction;

/// <summary>A shard of a broken prop: it flies on its own and is gone after its lifetime.</summary>
public sealed class PropFragment : Component
{
    public float Lifetime { get; set; } = 6f;
    private float _age;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= Lifetime) GameObject.Destroy();
    }
}
