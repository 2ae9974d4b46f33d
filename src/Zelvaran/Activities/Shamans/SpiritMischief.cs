/*
 * Carries out the spirit's chosen mischief as sounds, prop velocities, pushes and scare points.
 * Perform takes one action and sends it to a helper; MoveProp and PushRandomPlayer give back the
 * point where something happened, or null, and ScareAt drops the nulls so that a failed action
 * frightens nobody. The location, match context, hunted players and moved-prop counts belong to
 * the flow and are read from it again on each call. The generator is the state this class advances
 * itself, so adding or reordering draws changes what follows from the same seed. Rampage is no
 * SpiritAction and has to be called on its own.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Shamans;

/// <summary>What the classic spirit does in the location once its brain has chosen: creaks and whistles, props nudged,
/// hidden or thrown, lights out, players pushed, the rite spoiled, the rampage; and the scare each one gives the players
/// near it. Works on the case flow's bound location and match; draws from its own generator.</summary>
public sealed class SpiritMischief
{
    /// <summary>
    /// At 6, PushRandomPlayer gives an impact of 6 * 11 = 66 sideways and 6 * 3 = 18 upwards.
    /// </summary>
    public const float PushStrength = 6f;
    public const float SpoilPushStrength = 3f;

    private readonly ShamanCaseFlow _flow;
    private readonly IShamanCaseWorld _world;
    /// <summary>
    /// May be null; the mischief then still happens, but no scare is reported.
    /// </summary>
    private readonly Action<Vector3>? _scare;
    private ShamanRandom _random;

    /// <summary>
    /// A negative value means nobody is singled out; TryRandomParticipantAvatar then turns to
    /// Hunted.
    /// </summary>
    private int HuntTarget => _flow.HuntTarget;

    private List<int> Hunted => _flow.Hunted;

    /// <summary>Props moved by the spirit, per category.</summary>
    public Dictionary<string, int> Moved => _flow.Moved;

    public SpiritMischief(ShamanCaseFlow flow, IShamanCaseWorld world, Action<Vector3>? scare, int seed)
    {
        _flow = flow ?? throw new ArgumentNullException(nameof(flow));
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _scare = scare;
        _random = new ShamanRandom(seed);
    }

    private ShamanLocation? Location => _flow.Location;

    public void Perform(SpiritAction action)
    {
        var lair = _flow.LairPosition;
        switch (action)
        {
            case SpiritAction.Creak:
                _world.ObserversSound(ShamanSounds.Creak, lair);
                Scare(lair);
                break;
            case SpiritAction.Nudge:
                ScareAt(MoveProp(heavy: false, hide: false, throwAtPlayer: false));
                break;
            case SpiritAction.Whistle:
            {
                // Without a usable participant the whistle comes from the lair, so this action is
                // heard either way.
                var at = TryRandomParticipantAvatar(out var target) ? target!.Position : lair;
                _world.ObserversSound(ShamanSounds.Whistle, at);
                Scare(at);
                break;
            }
            case SpiritAction.Hide:
                ScareAt(MoveProp(heavy: false, hide: true, throwAtPlayer: false));
                break;
            case SpiritAction.ThrowLight:
                ScareAt(MoveProp(heavy: false, hide: false, throwAtPlayer: true));
                break;
            case SpiritAction.LightsOut:
                _world.ObserversSound(ShamanSounds.Whistle, lair);
                // Unlike the other actions, this one scares at each participant's own position
                // instead of at a single point; a participant without a position is skipped.
                foreach (int client in Participants())
                    if (ParticipantPosition(client) is { } at) Scare(at);
                break;
            case SpiritAction.ThrowHeavy:
                ScareAt(MoveProp(heavy: true, hide: false, throwAtPlayer: true));
                break;
            case SpiritAction.PushPlayer:
                ScareAt(PushRandomPlayer(PushStrength));
                break;
            case SpiritAction.SpoilRite:
                // The scare depends on the spoiling having worked, so a missing or dead hearth
                // gives neither.
                if (SpoilRite() && Location?.Hearth is { } hearth) Scare(hearth.Position);
                break;
        }
    }

    public bool InAal(Vector3 position) => _flow.InAal(position);

    public Vector3? ParticipantPosition(int clientId) => _flow.ParticipantPosition(clientId);

    /// <summary>Moves a free prop; its former position is the scare point, none when no prop was free.</summary>
    public Vector3? MoveProp(bool heavy, bool hide, bool throwAtPlayer)
    {
        // A null here, or a prop without a body, ends the call before anything is moved or
        // counted.
        var prop = RandomFreeProp(heavy);
        if (prop?.Body is not { } body) return null;
        // Taken before the move, because hiding overwrites the prop's position and the scare
        // belongs where the prop vanished.
        var from = prop.Transform.Position;
        var anchors = Location?.Anchors;
        // With no anchors a hide request falls through to the branches below; Perform asks for no
        // throw when hiding, so the prop then gets the small random toss.
        if (hide && anchors is { Count: > 0 })
        {
            body.Velocity = Vector3.Zero;
            // If the drawn anchor is null or dead, the prop is stopped but stays where it was.
            var anchor = anchors[_random.Next(anchors.Count)];
            if (anchor != null && EngineObject.IsAlive(anchor.GameObject))
            {
                // Placed 0.6 above the anchor. Body and transform are both set, so code that reads
                // the transform, such as the area and hearth checks here, sees the new place.
                body.Position = anchor.Position + new Vector3(0f, 0.6f, 0f);
                prop.Transform.Position = body.Position;
            }
        }
        else if (throwAtPlayer && TryRandomParticipantAvatar(out var target))
        {
            // Aims one unit above the avatar's position, not at its base.
            var aim = target!.Position + Vector3.UnitY - body.Position;
            // Normalizing a zero vector would give NaN and ruin the velocity, so a prop already at
            // the aim point only gets the upward part.
            var direction = aim.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(aim);
            // A light prop flies at 9 and a heavy one at 6, each with 2 added upwards.
            body.Velocity = direction * (heavy ? 6f : 9f) + Vector3.UnitY * 2f;
        }
        else
        {
            body.Velocity = FlatDirection() * 2.5f + Vector3.UnitY * 1.5f;
        }
        body.AngularVelocity = InsideSphere() * 6f;
        CountMoved(prop);
        return from;
    }

    /// <summary>
    /// A category not seen before counts from 0, so its first move stores 1.
    /// </summary>
    public void CountMoved(ShamanProp prop) => Moved[prop.Category] = Moved.GetValueOrDefault(prop.Category) + 1;

    /// <summary>A free prop of that weight in the area; the spirit's mess category (or "any") weighs double.</summary>
    public ShamanProp? RandomFreeProp(bool heavy)
    {
        var location = Location;
        if (location == null) return null;
        string? mess = _flow.Spirit?.MessCategory;
        ShamanProp? chosen = null;
        // Picks in one pass without a list of candidates: the nth unit replaces the choice with
        // chance 1/n, which leaves all units equally likely. With A of weight 1 and then B of
        // weight 2, A is taken first and survives with 1/2 * 2/3 = 1/3, so B wins 2/3 of the time.
        int units = 0;
        foreach (var prop in location.Props)
        {
            // Tools are passed over, and so are held props, so nothing is torn from a player's
            // hands.
            if (prop == null || !EngineObject.IsAlive(prop) || prop.IsTool || prop.IsHeavy != heavy || prop.IsHeld) continue;
            if (!InAal(prop.Transform.Position)) continue;
            int weight = !string.IsNullOrEmpty(mess) && (mess == "any" || string.Equals(mess, prop.Category, StringComparison.Ordinal)) ? 2 : 1;
            for (int w = 0; w < weight; w++)
            {
                units++;
                if (_random.Next(units) == 0) chosen = prop;
            }
        }
        return chosen;
    }

    /// <summary>A participant in the area who is not the possessed player: the hunted first, else anybody.</summary>
    public bool TryRandomParticipantAvatar(out IPlayerAvatar? avatar)
    {
        avatar = null;
        var participants = Participants();
        if (participants.Count == 0) return false;
        int candidate = HuntTarget;
        // Without a single target, a hunted player is preferred in two draws out of three; the
        // third leaves the choice to the scan below.
        if (candidate < 0 && Hunted.Count > 0 && _random.Next(3) != 0) candidate = Hunted[_random.Next(Hunted.Count)];
        if (candidate >= 0 && Usable(candidate, out avatar)) return true;
        // Starts at a random place and wraps round, so a usable participant is found if there is
        // one. With four participants and start 3 the order is 3, 0, 1, 2.
        int start = _random.Next(participants.Count);
        for (int i = 0; i < participants.Count; i++)
            if (Usable(participants[(start + i) % participants.Count], out avatar)) return true;
        // Usable can leave an avatar set although it refused it for standing outside the area, so
        // it is cleared before reporting failure.
        avatar = null;
        return false;
    }

    /// <summary>
    /// Refuses the possessed player, anyone without an avatar and anyone outside the area. The
    /// avatar may be non-null even when the result is false, so go by the result.
    /// </summary>
    private bool Usable(int clientId, out IPlayerAvatar? avatar)
    {
        avatar = null;
        var context = _flow.Context;
        if (context == null || clientId == _flow.PossessedId) return false;
        if (!context.TryGetAvatar(clientId, out avatar) || avatar == null) return false;
        return InAal(avatar.Position);
    }

    /// <summary>Pushes a target away from the lair; his position, or none without a target or a body to push.</summary>
    public Vector3? PushRandomPlayer(float strength)
    {
        if (!TryRandomParticipantAvatar(out var avatar) || ReceiverOf(avatar!) is not { } receiver) return null;
        var lair = _flow.LairPosition;
        // Height is left out, so the sideways push doesn't depend on how far above or below the
        // lair the player stands.
        var flat = new Vector3(avatar!.Position.X - lair.X, 0f, avatar.Position.Z - lair.Z);
        // Closer than 0.1 to the lair there is no dependable direction away from it, so a fixed
        // one is used.
        var direction = flat.Length() < 0.1f ? Vector3.UnitZ : Vector3.Normalize(flat);
        receiver.ReceiveImpact(direction * strength * 11f + Vector3.UnitY * strength * 3f);
        _world.ObserversSound(ShamanSounds.Laugh, avatar.Position);
        return avatar.Position;
    }

    /// <summary>Throws everything off the hearth and starts every rite over; false without a hearth.</summary>
    public bool SpoilRite()
    {
        var location = Location;
        var hearth = location?.Hearth;
        if (location == null || hearth == null || !EngineObject.IsAlive(hearth.GameObject)) return false;
        foreach (var prop in location.Props)
        {
            // Unlike RandomFreeProp this takes tools and both weights; held props stay in the
            // hand.
            if (prop?.Body is not { } body || !EngineObject.IsAlive(prop) || prop.IsHeld) continue;
            var flat = new Vector3(prop.Transform.Position.X - hearth.Position.X, 0f, prop.Transform.Position.Z - hearth.Position.Z);
            // The distance is horizontal, so a prop at any height above the hearth counts, and one
            // exactly at the radius is still thrown.
            if (flat.Length() > location.HearthRadius) continue;
            var direction = flat.Length() < 0.1f ? Vector3.UnitX : Vector3.Normalize(flat);
            body.Velocity = direction * 4f + Vector3.UnitY * 2.5f;
        }
        // The props are already flying when subscribers reset the rite; the toast and the laugh
        // come after them.
        RiteSpoiled?.Invoke();
        _world.ObserversToast("shaman.toast.spoiled");
        _world.ObserversSound(ShamanSounds.Laugh, hearth.Position);
        return true;
    }

    /// <summary>Raised when the spirit spoils the rite, so the rite's progress and the offerings start over.</summary>
    public event Action? RiteSpoiled;

    /// <summary>Every free prop flies from the hearth and every player in the area is thrown back.</summary>
    public void Rampage()
    {
        var location = Location;
        // Without a living hearth the blast is centred on the world's own position instead.
        var centre = location?.Hearth is { } h && EngineObject.IsAlive(h.GameObject) ? h.Position : _world.OwnPosition;
        // A missing location skips only the props; the players below are still thrown.
        if (location != null)
            foreach (var prop in location.Props)
            {
                if (prop?.Body is not { } body || !EngineObject.IsAlive(prop) || prop.IsHeld) continue;
                var flat = new Vector3(prop.Transform.Position.X - centre.X, 0f, prop.Transform.Position.Z - centre.Z);
                // A prop at the very centre gets a random direction, so that a pile there scatters
                // instead of leaving as one.
                var direction = flat.Length() < 0.1f ? UnitInSpace() : Vector3.Normalize(flat);
                body.Velocity = direction * 5f + Vector3.UnitY * 3.5f;
                body.AngularVelocity = InsideSphere() * 10f;
            }
        var context = _flow.Context;
        if (context == null) return;
        foreach (int client in context.Participants)
        {
            // Only the avatar and the area are checked, so the possessed player is thrown too,
            // unlike in the targeted mischief.
            if (!context.TryGetAvatar(client, out var avatar) || avatar == null || !InAal(avatar.Position)) continue;
            if (ReceiverOf(avatar) is not { } receiver) continue;
            var flat = new Vector3(avatar.Position.X - centre.X, 0f, avatar.Position.Z - centre.Z);
            var direction = flat.Length() < 0.1f ? Vector3.UnitZ : Vector3.Normalize(flat);
            receiver.ReceiveImpact(direction * 80f + Vector3.UnitY * 30f);
        }
    }

    private void ScareAt(Vector3? point)
    {
        if (point is { } p) Scare(p);
    }

    private void Scare(Vector3 point) => _scare?.Invoke(point);

    private IReadOnlyList<int> Participants() => _flow.Context?.Participants ?? Array.Empty<int>();

    /// <summary>
    /// Looks on the avatar object itself, then among its components, then in its children; null
    /// means that the player cannot be pushed.
    /// </summary>
    private static IImpactReceiver? ReceiverOf(IPlayerAvatar avatar) =>
        avatar as IImpactReceiver ?? (avatar is Component c ? c.GetComponent<IImpactReceiver>() ?? c.GetComponentInChildren<IImpactReceiver>(true) : null);

    /// <summary>
    /// A random horizontal unit vector. Points outside the unit circle are drawn again, since
    /// keeping the square's corners would favour diagonals; (0.3, 0.4) has length 0.5 and gives
    /// (0.6, 0, 0.8). After 32 misses the fixed X axis ends the loop.
    /// </summary>
    private Vector3 FlatDirection()
    {
        for (int i = 0; i < 32; i++)
        {
            var p = new Vector2(_random.NextFloat() * 2f - 1f, _random.NextFloat() * 2f - 1f);
            float l = p.Length();
            if (l > 0.0001f && l <= 1f) return new Vector3(p.X / l, 0f, p.Y / l);
        }
        return Vector3.UnitX;
    }

    /// <summary>
    /// A random point in the unit ball, found by redrawing points of the cube that lie outside it.
    /// Its length varies from 0 to 1, so the callers' factors of 6 and 10 are upper limits of the
    /// spin.
    /// </summary>
    private Vector3 InsideSphere()
    {
        for (int i = 0; i < 32; i++)
        {
            var p = new Vector3(_random.NextFloat() * 2f - 1f, _random.NextFloat() * 2f - 1f, _random.NextFloat() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
        return Vector3.Zero;
    }

    /// <summary>
    /// Stretches a point of the ball to length 1; one too near the centre to normalize becomes
    /// straight up.
    /// </summary>
    private Vector3 UnitInSpace()
    {
        var p = InsideSphere();
        return p.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(p);
    }
}
