using System.Numerics;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content.Effects;
using Dohyo.Game.Content.Poses;
using Dohyo.Game.Content.Sounds;

namespace Dohyo.Desktop.Showcase;

/// <summary>
/// Plays a scripted bout on game time with the game's own moves, effects and sounds: thrusts, a hook, a guard,
/// kicks and a stamp, then a dizzy wrestler grabbed, punched and slammed, the crowd leaping up at the big
/// blows, the health bars falling with each hit and the referee pointing out the winner. The camera drifts a
/// little round the ring. The script loops.
/// </summary>
internal sealed class ShowcaseDirector : Component
{
    /// <summary>Seconds one breath of the idle crouch takes.</summary>
    public const float IdlePeriod = 2.4f;

    /// <summary>Seconds a spectator takes to leap up cheering and sit down again.</summary>
    public const float CheerSeconds = 1.4f;

    private static readonly Move _guardAndBlock = new("GuardAndBlock", false, 0.55f,
        new MoveKey(0f, FighterPoses.Stance), new MoveKey(0.3f, FighterPoses.Block), new MoveKey(0.55f, FighterPoses.Block), new MoveKey(0.65f, FighterPoses.BlockShaken), new MoveKey(0.85f, FighterPoses.Block), new MoveKey(1f, FighterPoses.Stance));

    private static readonly Move _still = new("Still", true, null, new MoveKey(0f, FighterPoses.Stance));

    // the camera sees the east fighter's left side, so he kicks with his left leg
    private static readonly Move _kick1Left = FighterMoves.Kick1.Mirrored("Kick1Left");
    private static readonly Move _kick3Left = FighterMoves.Kick3.Mirrored("Kick3Left");

    /// <summary>The bout, in order: who attacks (0 west, 1 east), with what, how the other answers and from when, and what the blow costs.</summary>
    private static readonly Exchange[] _script =
    [
        new(0, FighterMoves.Punch1, FighterMoves.HitReaction, 1.0f, HitEffects.PunchSpark, 1.35f, 0.1f),
        new(1, FighterMoves.Punch3, _guardAndBlock, 1.1f, HitEffects.BlockFlash, 1.35f, 0f, ReactFrom: 0f),
        new(1, _kick1Left, FighterMoves.PushReaction, 1.2f, HitEffects.KickImpact, 0.95f, 0.12f, Cheer: true),
        new(0, FighterMoves.Punch2, FighterMoves.HitReaction, 1.0f, HitEffects.PunchSpark, 1.45f, 0.1f),
        new(0, FighterMoves.Kick4, FighterMoves.HitReaction, 1.1f, HitEffects.KickImpact, 0.45f, 0.1f),
        new(1, FighterMoves.Punch1, FighterMoves.HitReaction, 1.0f, HitEffects.PunchSpark, 1.35f, 0.12f),
        new(1, _kick3Left, FighterMoves.PushReaction, 1.4f, HitEffects.KickImpact, 1.0f, 0.12f, Cheer: true),
        new(1, _still, FighterMoves.Dizzy, 2.0f, null, 0f, 0f, ReactFrom: 0f, Dizzy: true),
        new(1, FighterMoves.Grab, FighterMoves.Held, 1.1f, null, 0f, 0f, ReactFrom: 0.25f, Gap: 1.1f, Dizzy: true),
        new(1, FighterMoves.GrabPunch, FighterMoves.HitInGrab, 1.0f, HitEffects.PunchSpark, 1.5f, 0.08f, Gap: 1.1f, Dizzy: true),
        new(1, FighterMoves.Slam, FighterMoves.Slammed, 2.0f, HitEffects.SlamDust, 0f, 0.4f, Cheer: true, Gap: 1.1f, ReactFrom: 0f),
        new(1, FighterMoves.Victory, FighterMoves.Down, 2.2f, null, 0f, 0f, Gap: 1.1f, ReactFrom: 0f, Decided: true),
    ];

    private Vector3 _cameraHome;
    private Vector3[] _seats = [];
    private Vector3[] _homes = [];
    private int _lastExchange = -1;
    private bool _impactDone;
    private float _gap;
    private double _cheerStart = double.NegativeInfinity;

    private sealed record Exchange(
        int Attacker, Move Attack, Move Reaction, float Seconds, string? Effect, float Height, float Damage,
        bool Cheer = false, float? ReactFrom = null, float Gap = 2f * ShowcaseScene.Apart, bool Dizzy = false, bool Decided = false);

    /// <summary>West, then east.</summary>
    public IReadOnlyList<SceneObject> Fighters { get; set; } = [];

    /// <summary>Each fighter's ring of dizzy stars, shown while the script has him dizzy.</summary>
    public IReadOnlyList<SceneObject> Stars { get; set; } = [];

    public SceneObject? Referee { get; set; }

    public IReadOnlyList<SceneObject> Crowd { get; set; } = [];

    /// <summary>The two health bars, west then east: each blow takes some off the one hit; they refill when the bout starts again.</summary>
    public IReadOnlyList<Picture> Health { get; set; } = [];

    public Transform? Camera { get; set; }

    public AudioSource? ClashSound { get; set; }

    /// <summary>Seconds of one pass through the script.</summary>
    public static float ScriptSeconds => _script.Sum(e => e.Seconds);

    /// <summary>True while the shield button is held.</summary>
    public bool Shielded { get; private set; }

    /// <summary>How many times the action buttons made the wrestlers clash.</summary>
    public int Clashes { get; private set; }

    public void OnClickPunchButton() => Clash();

    public void OnClickKickButton() => Clash();

    public void OnClickGrabButton() => Clash();

    public void OnClickGrabAndThrowButton() => Clash();

    public void OnClickShieldButton() => Shielded = true;

    public void OnClickShildRelese() => Shielded = false;

    protected override void Start()
    {
        _cameraHome = Camera?.LocalPosition ?? Vector3.Zero;
        _seats = [.. Crowd.Select(c => c.Transform.LocalPosition)];
        _homes = [.. Fighters.Select(f => f.Transform.LocalPosition)];
        _gap = 2f * ShowcaseScene.Apart;
        foreach (var person in Crowd)
        {
            PoseApplier.Apply(person, CrowdPoses.Seated);
        }
    }

    protected override void Update()
    {
        var t = Context.Time.Elapsed;
        if (Fighters.Count == 2)
        {
            PlayBout(t);
        }

        MoveCrowd(t);
        if (Camera is not null)
        {
            var yaw = MathF.Sin((float)t * 0.15f) * 7f;
            var position = Vector3.Transform(_cameraHome, MathUtil.Euler(0, yaw, 0));
            Camera.LocalPosition = position;
            Camera.LocalRotation = MathUtil.LookRotation(new Vector3(0, 1.05f, 0) - position);
        }
    }

    private void PlayBout(double t)
    {
        var local = (float)(t % ScriptSeconds);
        var index = 0;
        while (local >= _script[index].Seconds && index < _script.Length - 1)
        {
            local -= _script[index].Seconds;
            index++;
        }

        var exchange = _script[index];
        if (index != _lastExchange)
        {
            if (index == 0)
            {
                foreach (var bar in Health)
                {
                    bar.FillAmount = 1f;
                }
            }

            _lastExchange = index;
            _impactDone = false;
            if (exchange.Attack.Impact is not null)
            {
                ClashSound?.PlayOneShot(FightSounds.Whoosh, 0.45f);
            }

            // the referee raises his fan for the winner once the bout is decided
            if (Referee is not null)
            {
                PoseApplier.Apply(Referee, exchange.Decided ? RefereePoses.Point : RefereePoses.Stand);
            }
        }

        for (var i = 0; i < Stars.Count; i++)
        {
            var dizzy = exchange.Dizzy && i == 1 - exchange.Attacker;
            if (Stars[i].ActiveSelf != dizzy)
            {
                Stars[i].SetActive(dizzy);
            }
        }

        var u = Math.Clamp(local / exchange.Seconds, 0f, 1f);
        var attacker = Fighters[exchange.Attacker];
        var defender = Fighters[1 - exchange.Attacker];
        PoseApplier.Apply(attacker, exchange.Attack.Sample(u));
        var impact = exchange.Attack.Impact ?? 0f;
        var reactFrom = exchange.ReactFrom ?? impact;
        PoseApplier.Apply(defender, u < reactFrom ? FighterMoves.Idle.Sample((float)(t / IdlePeriod)) : exchange.Reaction.Sample((u - reactFrom) / MathF.Max(1f - reactFrom, 1e-3f)));

        // the fighters close in for a hold and part again after the bout
        _gap = MathUtil.MoveTowards(_gap, exchange.Gap, Context.Time.DeltaTime * 1.5f);
        for (var i = 0; i < 2; i++)
        {
            var home = _homes[i];
            Fighters[i].Transform.LocalPosition = new Vector3(MathF.Sign(home.X) * _gap * 0.5f, home.Y, home.Z);
        }

        if (!_impactDone && exchange.Attack.Impact is { } hit && u >= hit)
        {
            _impactDone = true;
            Land(exchange, attacker, defender);
        }
    }

    private void Land(Exchange exchange, SceneObject attacker, SceneObject defender)
    {
        var toward = attacker.Transform.Position - defender.Transform.Position;
        toward.Y = 0;
        toward = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.UnitX;
        if (exchange.Effect is { } effect)
        {
            var at = exchange.Effect == HitEffects.SlamDust
                ? defender.Transform.Position - (toward * 0.4f)
                : defender.Transform.Position + (toward * 0.45f) + new Vector3(0, exchange.Height, 0);
            var definition = HitEffects.All.First(d => d.Name == effect);
            HitEffects.Build(Context, definition).Transform.LocalPosition = at;
        }

        var sound = exchange.Effect switch
        {
            HitEffects.BlockFlash => FightSounds.Block,
            HitEffects.SlamDust => FightSounds.Slam,
            HitEffects.KickImpact => FightSounds.HitA,
            _ => FightSounds.Impact,
        };
        ClashSound?.PlayOneShot(sound, 0.9f);
        if (exchange.Damage > 0 && Health.Count == 2)
        {
            var bar = Health[1 - exchange.Attacker];
            bar.FillAmount = MathF.Max(0.05f, bar.FillAmount - exchange.Damage);
        }

        if (exchange.Cheer)
        {
            _cheerStart = Context.Time.Elapsed;
        }
    }

    /// <summary>A button pressed in the showcase lands a blow at once, or meets the shield while it is held.</summary>
    private void Clash()
    {
        Clashes++;
        ClashSound?.PlayOneShot(Shielded ? FightSounds.Block : FightSounds.Impact, 0.8f);
    }

    private void MoveCrowd(double t)
    {
        var cheering = t - _cheerStart < CheerSeconds + 0.4;
        for (var i = 0; i < Crowd.Count && i < _seats.Length; i++)
        {
            var wave = MathF.Sin(((float)t * 3.1f) + (i * 0.73f));
            Crowd[i].Transform.LocalPosition = _seats[i] + new Vector3(0, MathF.Max(0f, wave) * 0.03f, 0);
            if (i % 3 == 0 && t - _cheerStart < CheerSeconds + 0.5)
            {
                // a ripple: each spectator leaps a moment after the one before
                var delay = (i % 17) * 0.025;
                var phase = (float)((t - _cheerStart - delay) / CheerSeconds);
                PoseApplier.Apply(Crowd[i], cheering && phase is > 0f and < 1f ? CrowdPoses.Cheering.Sample(phase) : CrowdPoses.Seated);
            }
        }
    }
}
