using System.Collections;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Game.Match;

namespace Dohyo.Game.Presentation;

/// <summary>
/// The crowd round the ring: drums and murmur that swell as the bout opens, figures that cheer at
/// every direct hit on the computer opponent, and drums that rise while a fighter is nearly beaten.
/// The fighters reach the match controller through <see cref="playerUiHandler"/>. The figures'
/// animators run only while they cheer, so a seated crowd costs nothing.
/// </summary>
public sealed class CrowdController : Component
{
    private static readonly int _cheering = Animator.StringToHash("cheering");

    /// <summary>Game seconds a cheer keeps the crowd figures' animators running: the leap and a little over.</summary>
    public const float CheerSeconds = 2f;

    private readonly List<Routine> _cheerUps = [];
    private Routine? _entryFade;
    private double _awakeUntil = double.NegativeInfinity;
    private bool _awake;

    public PlayerUIHandler? playerUiHandler { get; set; }

    /// <summary>The crowd figures that cheer.</summary>
    public List<SceneObject> FighterOne { get; set; } = [];

    public AudioSource? crowdSound { get; set; }

    public AudioSource? DrumSound { get; set; }

    /// <summary>How many direct hits the crowd has cheered.</summary>
    public int Cheers { get; private set; }

    protected override void Awake() => playerUiHandler = Context.Objects.FindFirst<PlayerUIHandler>(includeInactive: true);

    protected override void Start()
    {
        DrumSound?.Play();
        crowdSound?.Play();
        if (DrumSound is not null && crowdSound is not null)
        {
            _entryFade = StartRoutine(EntryFade(DrumSound, crowdSound));
        }
    }

    /// <summary>A direct hit on the computer opponent: the crowd cheers, and the drums rise while either fighter is below 10.</summary>
    public void OnCrowdAnim()
    {
        Cheers++;
        StopRoutine(_entryFade);
        _entryFade = null;
        foreach (var figure in FighterOne)
        {
            if (!figure.IsMissing() && figure.GetComponent<Animator>() is { } animator)
            {
                // a seated figure's animator rests until a cheer wakes it
                animator.Enabled = true;
                animator.SetTrigger(_cheering);
            }
        }

        _awake = true;
        _awakeUntil = Context.Time.Elapsed + CheerSeconds;

        var ui = playerUiHandler;
        var nearlyBeaten = (!ui.IsMissing() && !ui.playerone.IsMissing() && ui.playerone.health < 10)
            || (!ui.IsMissing() && !ui.playertwo.IsMissing() && ui.playertwo.health < 10);
        if (nearlyBeaten && DrumSound is not null && crowdSound is not null)
        {
            if (StartRoutine(CheerUp(DrumSound, crowdSound)) is { } routine)
            {
                _cheerUps.Add(routine);
            }
        }
        else
        {
            foreach (var routine in _cheerUps)
            {
                StopRoutine(routine);
            }

            _cheerUps.Clear();
        }
    }

    /// <summary>Once the cheer is over and the figures sit again, their animators rest.</summary>
    protected override void Update()
    {
        if (!_awake || Context.Time.Elapsed < _awakeUntil)
        {
            return;
        }

        _awake = false;
        foreach (var figure in FighterOne)
        {
            if (!figure.IsMissing() && figure.GetComponent<Animator>() is { } animator)
            {
                animator.Enabled = false;
            }
        }
    }

    private static float Towards(float value, float target, float fraction) => value + ((target - value) * Math.Clamp(fraction, 0f, 1f));

    private IEnumerator EntryFade(AudioSource drums, AudioSource crowd)
    {
        while (drums.Volume > 0.15f)
        {
            crowd.Volume = 0.18f;
            drums.Volume = Towards(drums.Volume, 0.1f, 0.7f * Context.Time.DeltaTime);
            yield return null;
        }

        while (crowd.Volume < 0.45f)
        {
            crowd.Volume = Towards(crowd.Volume, 0.5f, 0.5f * Context.Time.DeltaTime);
            yield return null;
        }

        while (drums.Volume > 0f)
        {
            crowd.Volume = Towards(crowd.Volume, 0.2f, Context.Time.DeltaTime);
            drums.Volume = Towards(drums.Volume, 0f, Context.Time.DeltaTime);
            yield return null;
        }
    }

    private IEnumerator CheerUp(AudioSource drums, AudioSource crowd)
    {
        while (drums.Volume < 0.3f)
        {
            drums.Volume = Towards(drums.Volume, 0.33f, 0.5f * Context.Time.DeltaTime);
            crowd.Volume = Towards(crowd.Volume, 0.4f, 0.5f * Context.Time.DeltaTime);
            yield return null;
        }
    }
}
