using System.Collections;
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Game.Lobby;
using Dohyo.Game.Match;
using P = Dohyo.Game.Content.FighterParameters;

namespace Dohyo.Game.Fighters;

/// <summary>
/// The computer opponent's driver, on the computer's fighter. It works only through the fighter's
/// animator and position: it walks to the human fighter and faces it, and at close range punches,
/// kicks, grabs and punches in the hold by setting the same action bools the buttons set. It
/// warms up for 11 s and 3 s more after its first start; the fighter's finishing rules switch its
/// decisions off (<see cref="ActiveAI"/>, <see cref="isHealthDown"/>) and stop its punch routine.
/// </summary>
public sealed class AIController : Component
{
    /// <summary>Seconds from the first start until the fighter's <c>isAI</c> comes on.</summary>
    public const float WarmUpSeconds = 11f;

    /// <summary>Seconds from <see cref="OnActiveAIControllerScript"/> or <see cref="AIActive"/> until the decisions come on.</summary>
    public const float DecisionDelaySeconds = 3f;

    /// <summary>Beyond this the driver only walks.</summary>
    public const float WalkBand = 1.0111113f;

    /// <summary>Above this (compared in double precision) and below <see cref="PunchBandTop"/> the driver punches.</summary>
    public const double PunchBandBottom = 0.899;

    public const float PunchBandTop = 1.01111f;

    /// <summary>Below this the driver tries to grab.</summary>
    public const float GrabBand = 0.88888f;

    private static readonly SecondsWait _decisionDelay = Wait.Seconds(DecisionDelaySeconds);
    private static readonly SecondsWait _oneSecond = Wait.Seconds(1f);

    private Routine? _punchRoutine;

    /// <summary>Walking speed in scene units per second: 0.005 until the start sets 1.</summary>
    public float speed { get; set; } = 0.005f;

    /// <summary>The driver stops walking when the way to the goal is no longer than this.</summary>
    public float accuracy { get; set; } = 0.01f;

    /// <summary>The human fighter, walked to and faced.</summary>
    public Engine.Core.Transform? goal { get; set; }

    /// <summary>The driven fighter.</summary>
    public SumoPlayerNet? Sumo { get; set; }

    /// <summary>While true the driver makes no decisions (it still walks) and its punch routine only rests.</summary>
    public bool isHealthDown { get; set; }

    /// <summary>Distance to the goal, refreshed every physics step.</summary>
    public float distance { get; set; }

    /// <summary>Master switch of the decisions.</summary>
    public bool ActiveAI { get; set; }

    public PlayerUIHandler? playerUIHandler { get; set; }

    /// <summary>How many punch routines the driver has started.</summary>
    public int PunchRoutines { get; private set; }

    protected override void Start()
    {
        playerUIHandler = Context.Objects.FindFirst<PlayerUIHandler>(includeInactive: true);
        speed = 1f;
        FindGoal();
        if (goal is null)
        {
            // a match without a second fighter never starts; should one come after all, the driver looks again before it walks
            Context.Log.Info($"the computer's driver on '{Name}' found no other fighter to walk to yet");
        }

        if (Sumo is not null)
        {
            Sumo.isAI = false;
        }

        Schedule(OnActiveAIControllerScript, WarmUpSeconds);
        if (Context.Objects.FindFirst<WaitingTimer>(includeInactive: true) is { } waiting)
        {
            waiting.AI = true;
        }
    }

    /// <summary>The warm-up is over: the fighter is the computer's again, and its decisions come on 3 s later.</summary>
    public void OnActiveAIControllerScript()
    {
        StartRoutine(ActivateAfterDelay());
        if (Sumo is not null)
        {
            Sumo.isAI = true;
        }
    }

    /// <summary>The decisions come on 3 s later.</summary>
    public void AIActive() => StartRoutine(ActivateAfterDelay());

    public void onActiveHealthDown() => isHealthDown = false;

    /// <summary>Stops the punch routine under way, if any, so the opponent stays passive.</summary>
    public void StopAIRoutine()
    {
        StopRoutine(_punchRoutine);
        _punchRoutine = null;
    }

    /// <summary>One of the first two punches, at random.</summary>
    public void OnActiveLastPunch()
    {
        var k = Context.Random.Range(1, 3);
        Sumo?.characterAnimator?.SetBool(P.PunchHashes[k - 1], true);
    }

    /// <summary>One second later the fighter stops being driven, while its finishing slam plays.</summary>
    public IEnumerator OnActivingStartMatch()
    {
        yield return _oneSecond;
        if (Sumo is not null)
        {
            Sumo.isAI = false;
        }
    }

    /// <summary>
    /// One approach's attack: nothing without an opponent in reach; the finishing lead-in once the
    /// human is beaten; one last punch behind the input blocker while the human is nearly beaten;
    /// no more decisions while the computer itself is nearly beaten; otherwise a punch (3 in 11),
    /// a kick (2 in 11) or nothing. A pause of 0.1 to 1.5 s with the decisions off follows every time.
    /// </summary>
    public IEnumerator RandomPunch()
    {
        var ui = playerUIHandler;
        var fighter = Sumo;
        if (ui is not null && fighter is not null && !fighter.OtherPlayer.IsMissing())
        {
            var p1 = ui.playerone.IsMissing() ? 0 : ui.playerone.health;
            var p2 = ui.playertwo.IsMissing() ? 0 : ui.playertwo.health;
            if (p1 <= 0)
            {
                if (!isHealthDown)
                {
                    ui.doNotPressButton?.SetActive(true);
                    StartRoutine(OnActivingStartMatch());
                    StartRoutine(fighter.WaitAndSlamPlayer());
                }

                isHealthDown = true;
            }
            else if (p1 <= 3)
            {
                ui.doNotPressButton?.SetActive(true);
                OnActiveLastPunch();
            }
            else if (p2 <= 0)
            {
                isHealthDown = true;
                ui.doNotPressButton?.SetActive(true);
            }
            else if (p2 <= 3)
            {
                isHealthDown = true;
            }
            else
            {
                var a = Context.Random.Range(1, 12);
                if (a <= 5)
                {
                    fighter.characterAnimator?.SetBool(a <= 3 ? P.PunchHashes[a - 1] : P.KickHashes[0], true);
                    ActiveAI = false;
                    yield return Wait.Seconds(Context.Random.Range(1f, 1.5f));
                }
            }
        }

        ActiveAI = false;
        yield return Wait.Seconds(Context.Random.Range(0.1f, 1.5f));
        ActiveAI = true;
    }

    /// <summary>Walks to the human fighter and, by distance, walks on, punches, tries to grab or lets go of the grab.</summary>
    protected override void FixedUpdate()
    {
        var ui = playerUIHandler;
        var fighter = Sumo;
        if (!ActiveAI || ui is null || !ui.MatchStarted || fighter is null || !fighter.isAI || (goal.IsMissing() && !FindGoal()))
        {
            return;
        }

        var position = Transform.Position;
        var target = goal!.Position;
        var level = new Vector3(target.X, position.Y, target.Z);
        if (Vector3.DistanceSquared(level, position) > 1e-8f)
        {
            Transform.LookAt(level);
        }

        distance = Vector3.Distance(position, target);
        var d = target - position;
        if (d.Length() > accuracy)
        {
            Transform.Translate(Vector3.Normalize(d) * speed * Context.Time.FixedDeltaTime, Space.World);
        }

        if (isHealthDown)
        {
            return;
        }

        var animator = fighter.characterAnimator;
        if (distance > WalkBand)
        {
            animator?.SetBool(P.IsWalkingHash, true);
        }
        else if (distance > PunchBandBottom && distance < PunchBandTop)
        {
            if (!ui.playertwo.IsMissing())
            {
                ui.playertwo.Setboolfalse();
            }

            animator?.SetBool(P.IsWalkingHash, false);
            animator?.SetFloat(P.WalkingParmHash, 1.2f);
            PunchRoutines++;
            _punchRoutine = StartRoutine(RandomPunch());
        }
        else if (distance < GrabBand)
        {
            if (!ui.playertwo.IsMissing() && ui.playertwo.IsBlocking)
            {
                return;
            }

            var c = Context.Random.Range(1, 4);
            var grab = c == 2;
            animator?.SetBool(P.GrabHash, grab);
            if (grab && Context.Random.Range(1, 7) == 2)
            {
                animator?.SetBool(P.GrabPunchHash, true);
            }
        }
        else
        {
            animator?.SetBool(P.GrabHash, false);
        }
    }

    /// <summary>The goal: the first networked fighter that is not the driven one.</summary>
    private bool FindGoal()
    {
        goal = null;
        foreach (var fighter in Context.Objects.FindAll<SumoPlayerNet>())
        {
            if (fighter.SceneObject != SceneObject)
            {
                goal = fighter.Transform;
                return true;
            }
        }

        return false;
    }

    private IEnumerator ActivateAfterDelay()
    {
        yield return _decisionDelay;
        ActiveAI = true;
    }
}
