namespace Zelvaran.App.Tests;

/// <summary>A test that needs a tmpfs of its own: skipped, with the reason, where this machine cannot mount one
/// (not root, or the mount refused).</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        using var probe = TmpfsMount.TryMount(64 * 1024, out string reason);
        if (probe == null) Skip = "cannot mount a tmpfs here: " + reason;
    }
}
