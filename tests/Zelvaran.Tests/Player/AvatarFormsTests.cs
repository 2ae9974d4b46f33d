using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class AvatarFormsTests : GameTest
{
    // Made after the base set up a fresh engine: a field initializer would run before it.
    private readonly GameObject _avatar;
    private readonly AvatarForms _forms = new();
    private readonly BoxCollider _interaction;
    private readonly BoxCollider _push;

    public AvatarFormsTests()
    {
        _avatar = new GameObject("Avatar");
        _avatar.AddComponent<CapsuleCollider>();
        _interaction = new GameObject("Interaction").AddComponent<BoxCollider>();
        _push = new GameObject("Push").AddComponent<BoxCollider>();
        _forms.OffWhileSpectating.Add(_interaction);
        _forms.OffWhileSpectating.Add(_push);
    }

    [Fact]
    public void Leaving_the_spectators_form_restarts_only_what_it_stopped_so_a_seats_switch_off_stays()
    {
        _forms.SetLocal(_avatar, local: true, body: null, ragdoll: null, spectating: false);
        _push.Enabled = false; // a seat switched the push off

        _forms.ApplySpectating(_avatar, true);
        Assert.False(_interaction.Enabled);
        Assert.True(_avatar.GetComponent<CapsuleCollider>()!.IsTrigger);

        _forms.ApplySpectating(_avatar, false);
        Assert.True(_interaction.Enabled);
        Assert.False(_push.Enabled);
        Assert.False(_avatar.GetComponent<CapsuleCollider>()!.IsTrigger);
    }

    [Fact]
    public void A_remote_avatar_that_spectates_keeps_the_owners_components_and_taking_the_local_form_stops_them()
    {
        _forms.SetLocal(_avatar, local: false, body: null, ragdoll: null, spectating: false);
        _forms.ApplySpectating(_avatar, true);
        Assert.True(_interaction.Enabled);
        Assert.Equal(NetworkPlayer.RemoteName, _avatar.Name);

        // Ownership arrives while the flag is on: the owner's components stop with the new form.
        _forms.SetLocal(_avatar, local: true, body: null, ragdoll: null, spectating: true);
        Assert.False(_interaction.Enabled);
        Assert.Equal(NetworkPlayer.LocalName, _avatar.Name);

        // The same form again changes nothing, even with a component switched on meanwhile.
        _interaction.Enabled = true;
        _forms.SetLocal(_avatar, local: true, body: null, ragdoll: null, spectating: true);
        Assert.True(_interaction.Enabled);
    }
}
