using Zelvaran.Core;

namespace Zelvaran.Activities.Rayon;

/// <summary>Tuning of a district street crowd and of the NPCs that ride a parked car: shared read-only by the
/// crowd and the riders of a scene. A range entered the wrong way round draws its larger value every time.</summary>
[Serializable]
public sealed class TolobCrowdConfig
{
    private float _shoveWarningSeconds = 1.3f;
    private float _intentHintSeconds = 4f;
    private float _shoveReach = 3.2f;
    private float _idleStateHeartbeat = 0.5f;
    private float _minInterval = 45f;
    private float _maxInterval = 90f;
    private float _triggerRadius = 14f;
    private float _approachSeconds = 12f;
    private float _askSeconds = 8f;
    private float _surroundRadius = 1.6f;
    private float _escapeDistance = 7f;
    private float _friendDistance = 3f;
    private float _talkChance = 0.6f;
    private float _noSmokeShoveChance = 0.5f;
    private float _escortSeconds = 60f;
    private float _followDistance = 2.5f;
    private float _speed = 2.6f;
    private float _shoveImpulse = 75f;
    private TolobRolesTable _roles = new();
    private TolobScheduleTable _schedule = new();
    private TolobSoundTable _sounds = new();
    private float _danceRadius = 30f;
    private float _danceChance = 0.75f;
    private float _danceRingMin = 3.4f;
    private float _danceRingMax = 6.5f;
    private float _laughRadius = 18f;
    private int _laughers = 3;
    private float _laughChance = 0.8f;
    private float _laughSeconds = 5f;
    private float _laughCooldown = 12f;
    private TolobPropsConfig? _props;
    private float _groupReactRadius = 14f;
    private float _groupReactSeconds = 9f;
    private float _groupShoveSeconds = 2.5f;
    private float _helpSeconds = 2f;
    private float _helpedDownSeconds = 1f;
    private float _helpCowardiceLimit = 0.7f;
    private TolobReputationTable _reputation = new();
    private TolobEncounterTable _encounters = new();
    private float _chatMinInterval = 12f;
    private float _chatMaxInterval = 30f;
    private float _chatMinSeconds = 8f;
    private float _chatMaxSeconds = 15f;
    private float _chatRange = 7f;
    private float _chatTurnSeconds = 3f;
    private float _spitMinInterval = 8f;
    private float _spitMaxInterval = 20f;
    private float _brawlMinInterval = 50f;
    private float _brawlMaxInterval = 120f;
    private float _brawlRange = 12f;
    private float _brawlApproachSeconds = 10f;
    private float _brawlHitSeconds = 0.6f;
    private float _brawlDownSeconds = 6f;
    private float _brawlFleeSeconds = 7f;
    private float _carGatherRadius = 30f;
    private float _roofFallSpeed = 11f;
    private float _riderMass = 75f;
    private float _collisionRadius = 0.3f;
    private float _collisionHeight = 1.8f;
    private float _stepHeight = 0.35f;

    public TolobCrowdConfig()
    {
    }

    /// <summary>A config with values of its own (scene data); an argument left out keeps its default.</summary>
    public TolobCrowdConfig(float shoveWarningSeconds = 1.3f, float intentHintSeconds = 4f, float shoveReach = 3.2f,
        float idleStateHeartbeat = 0.5f, float minInterval = 45f, float maxInterval = 90f, float triggerRadius = 14f,
        float approachSeconds = 12f, float askSeconds = 8f, float surroundRadius = 1.6f, float escapeDistance = 7f,
        float friendDistance = 3f, float talkChance = 0.6f, float noSmokeShoveChance = 0.5f, float escortSeconds = 60f,
        float followDistance = 2.5f, float speed = 2.6f, float shoveImpulse = 75f, TolobRolesTable? roles = null,
        TolobScheduleTable? schedule = null, TolobSoundTable? sounds = null, float danceRadius = 30f,
        float danceChance = 0.75f, float danceRingMin = 3.4f, float danceRingMax = 6.5f, float laughRadius = 18f,
        int laughers = 3, float laughChance = 0.8f, float laughSeconds = 5f, float laughCooldown = 12f,
        TolobPropsConfig? props = null, float groupReactRadius = 14f, float groupReactSeconds = 9f,
        float groupShoveSeconds = 2.5f, float helpSeconds = 2f, float helpedDownSeconds = 1f,
        float helpCowardiceLimit = 0.7f, TolobReputationTable? reputation = null,
        TolobEncounterTable? encounters = null, float chatMinInterval = 12f, float chatMaxInterval = 30f,
        float chatMinSeconds = 8f, float chatMaxSeconds = 15f, float chatRange = 7f, float chatTurnSeconds = 3f,
        float spitMinInterval = 8f, float spitMaxInterval = 20f, float brawlMinInterval = 50f,
        float brawlMaxInterval = 120f, float brawlRange = 12f, float brawlApproachSeconds = 10f,
        float brawlHitSeconds = 0.6f, float brawlDownSeconds = 6f, float brawlFleeSeconds = 7f,
        float carGatherRadius = 30f, float roofFallSpeed = 11f, float riderMass = 75f, float collisionRadius = 0.3f,
        float collisionHeight = 1.8f, float stepHeight = 0.35f)
    {
        _shoveWarningSeconds = shoveWarningSeconds;
        _intentHintSeconds = intentHintSeconds;
        _shoveReach = shoveReach;
        _idleStateHeartbeat = idleStateHeartbeat;
        _minInterval = minInterval;
        _maxInterval = maxInterval;
        _triggerRadius = triggerRadius;
        _approachSeconds = approachSeconds;
        _askSeconds = askSeconds;
        _surroundRadius = surroundRadius;
        _escapeDistance = escapeDistance;
        _friendDistance = friendDistance;
        _talkChance = talkChance;
        _noSmokeShoveChance = noSmokeShoveChance;
        _escortSeconds = escortSeconds;
        _followDistance = followDistance;
        _speed = speed;
        _shoveImpulse = shoveImpulse;
        if (roles != null) _roles = roles;
        if (schedule != null) _schedule = schedule;
        if (sounds != null) _sounds = sounds;
        _danceRadius = danceRadius;
        _danceChance = danceChance;
        _danceRingMin = danceRingMin;
        _danceRingMax = danceRingMax;
        _laughRadius = laughRadius;
        _laughers = laughers;
        _laughChance = laughChance;
        _laughSeconds = laughSeconds;
        _laughCooldown = laughCooldown;
        _props = props;
        _groupReactRadius = groupReactRadius;
        _groupReactSeconds = groupReactSeconds;
        _groupShoveSeconds = groupShoveSeconds;
        _helpSeconds = helpSeconds;
        _helpedDownSeconds = helpedDownSeconds;
        _helpCowardiceLimit = helpCowardiceLimit;
        if (reputation != null) _reputation = reputation;
        if (encounters != null) _encounters = encounters;
        _chatMinInterval = chatMinInterval;
        _chatMaxInterval = chatMaxInterval;
        _chatMinSeconds = chatMinSeconds;
        _chatMaxSeconds = chatMaxSeconds;
        _chatRange = chatRange;
        _chatTurnSeconds = chatTurnSeconds;
        _spitMinInterval = spitMinInterval;
        _spitMaxInterval = spitMaxInterval;
        _brawlMinInterval = brawlMinInterval;
        _brawlMaxInterval = brawlMaxInterval;
        _brawlRange = brawlRange;
        _brawlApproachSeconds = brawlApproachSeconds;
        _brawlHitSeconds = brawlHitSeconds;
        _brawlDownSeconds = brawlDownSeconds;
        _brawlFleeSeconds = brawlFleeSeconds;
        _carGatherRadius = carGatherRadius;
        _roofFallSpeed = roofFallSpeed;
        _riderMass = riderMass;
        _collisionRadius = collisionRadius;
        _collisionHeight = collisionHeight;
        _stepHeight = stepHeight;
    }

    /// <summary>Readable warning before a shove; how long a chase only threatens and a ring member provokes.</summary>
    public float ShoveWarningSeconds => _shoveWarningSeconds;

    /// <summary>How long every other intent line shows.</summary>
    public float IntentHintSeconds => _intentHintSeconds;

    /// <summary>Farthest flat reach of a shove.</summary>
    public float ShoveReach => _shoveReach;

    /// <summary>Snapshot period while no NPC moves.</summary>
    public float IdleStateHeartbeat => _idleStateHeartbeat;

    /// <summary>Shortest pause between encounters.</summary>
    public float MinInterval => _minInterval;

    /// <summary>Longest pause between encounters.</summary>
    public float MaxInterval => TuningLimits.Upper(_minInterval, _maxInterval);

    /// <summary>A player is approached only closer than this to the nearest NPC; an escort ends beyond three times this.</summary>
    public float TriggerRadius => _triggerRadius;

    /// <summary>An approach that has not arrived by then is given up.</summary>
    public float ApproachSeconds => _approachSeconds;

    /// <summary>How long the crowd waits for the answer.</summary>
    public float AskSeconds => _askSeconds;

    /// <summary>Radius of the ring round the target.</summary>
    public float SurroundRadius => _surroundRadius;

    /// <summary>Farther than this from the crowd's centre a player has got away.</summary>
    public float EscapeDistance => _escapeDistance;

    /// <summary>Another player this close to the target makes the crowd give up.</summary>
    public float FriendDistance => _friendDistance;

    /// <summary>Base chance that agreeing earns an escort (smoke).</summary>
    public float TalkChance => _talkChance;

    /// <summary>Base chance that refusing earns a shove (smoke).</summary>
    public float NoSmokeShoveChance => _noSmokeShoveChance;

    /// <summary>How long an escort follows.</summary>
    public float EscortSeconds => _escortSeconds;

    /// <summary>Escort distance from the player.</summary>
    public float FollowDistance => _followDistance;

    /// <summary>Walking speed.</summary>
    public float Speed => _speed;

    /// <summary>Impulse of a shove at scale 1.</summary>
    public float ShoveImpulse => _shoveImpulse;

    /// <summary>Roles and traits.</summary>
    public TolobRolesTable Roles => _roles;

    /// <summary>Day parts and slots.</summary>
    public TolobScheduleTable Schedule => _schedule;

    /// <summary>Voices.</summary>
    public TolobSoundTable Sounds => _sounds;

    /// <summary>A car with music this near calls the crowd to dance.</summary>
    public float DanceRadius => _danceRadius;

    /// <summary>Base chance of going to dance.</summary>
    public float DanceChance => _danceChance;

    /// <summary>Inner radius of the dance ring.</summary>
    public float DanceRingMin => _danceRingMin;

    /// <summary>Outer radius of the dance ring.</summary>
    public float DanceRingMax => _danceRingMax;

    /// <summary>NPCs this near a fallen player may laugh.</summary>
    public float LaughRadius => _laughRadius;

    /// <summary>At most this many laugh at once.</summary>
    public int Laughers => _laughers;

    /// <summary>Base chance of laughing.</summary>
    public float LaughChance => _laughChance;

    /// <summary>How long they laugh.</summary>
    public float LaughSeconds => _laughSeconds;

    /// <summary>No new laugh before this has passed.</summary>
    public float LaughCooldown => _laughCooldown;

    /// <summary>Hand props, weapons and shove scales.</summary>
    public TolobPropsConfig? Props => _props;

    /// <summary>Neighbours this near a hit NPC join in or help.</summary>
    public float GroupReactRadius => _groupReactRadius;

    /// <summary>How long neighbours stay busy.</summary>
    public float GroupReactSeconds => _groupReactSeconds;

    /// <summary>How often a ring member shoves.</summary>
    public float GroupShoveSeconds => _groupShoveSeconds;

    /// <summary>Tending a downed comrade before helping him up.</summary>
    public float HelpSeconds => _helpSeconds;

    /// <summary>How long the comrade still lies after the help.</summary>
    public float HelpedDownSeconds => _helpedDownSeconds;

    /// <summary>At least this cowardly does not help.</summary>
    public float HelpCowardiceLimit => _helpCowardiceLimit;

    /// <summary>Reputation limits and deltas.</summary>
    public TolobReputationTable Reputation => _reputation;

    /// <summary>Encounter kinds.</summary>
    public TolobEncounterTable Encounters => _encounters;

    /// <summary>Shortest pause before a chat.</summary>
    public float ChatMinInterval => _chatMinInterval;

    /// <summary>Longest pause before a chat.</summary>
    public float ChatMaxInterval => TuningLimits.Upper(_chatMinInterval, _chatMaxInterval);

    /// <summary>Shortest chat.</summary>
    public float ChatMinSeconds => _chatMinSeconds;

    /// <summary>Longest chat.</summary>
    public float ChatMaxSeconds => TuningLimits.Upper(_chatMinSeconds, _chatMaxSeconds);

    /// <summary>How close chat partners stand.</summary>
    public float ChatRange => _chatRange;

    /// <summary>Each partner's turn.</summary>
    public float ChatTurnSeconds => _chatTurnSeconds;

    /// <summary>Shortest pause between spits.</summary>
    public float SpitMinInterval => _spitMinInterval;

    /// <summary>Longest pause between spits.</summary>
    public float SpitMaxInterval => TuningLimits.Upper(_spitMinInterval, _spitMaxInterval);

    /// <summary>Shortest pause before a brawl.</summary>
    public float BrawlMinInterval => _brawlMinInterval;

    /// <summary>Longest pause before a brawl.</summary>
    public float BrawlMaxInterval => TuningLimits.Upper(_brawlMinInterval, _brawlMaxInterval);

    /// <summary>Farthest victim of a brawl.</summary>
    public float BrawlRange => _brawlRange;

    /// <summary>An aggressor gives up after this.</summary>
    public float BrawlApproachSeconds => _brawlApproachSeconds;

    /// <summary>Wind-up to contact.</summary>
    public float BrawlHitSeconds => _brawlHitSeconds;

    /// <summary>How long a brawl's victim lies.</summary>
    public float BrawlDownSeconds => _brawlDownSeconds;

    /// <summary>How long the aggressor runs off.</summary>
    public float BrawlFleeSeconds => _brawlFleeSeconds;

    /// <summary>Riders gather when the car stands this near.</summary>
    public float CarGatherRadius => _carGatherRadius;

    /// <summary>Above this car speed roof riders fall off.</summary>
    public float RoofFallSpeed => _roofFallSpeed;

    /// <summary>Extra load of each rider.</summary>
    public float RiderMass => _riderMass;

    /// <summary>Walking capsule radius.</summary>
    public float CollisionRadius => _collisionRadius;

    /// <summary>Walking capsule height.</summary>
    public float CollisionHeight => _collisionHeight;

    /// <summary>Highest step walked up.</summary>
    public float StepHeight => _stepHeight;

    /// <summary>Replaces the hand-props configuration.</summary>
    public void SetProps(TolobPropsConfig? props) => _props = props;
}
