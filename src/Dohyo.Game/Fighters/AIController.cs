using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Game.Match;

namespace Dohyo.Game.Fighters;

/// <summary>
/// The computer opponent's driver, on the computer's fighter. It works only through the fighter's
/// animator and position, setting the same action bools the buttons set. The fighter's finishing
/// rules switch its decisions off (<see cref="ActiveAI"/>, <see cref="isHealthDown"/>) and stop
/// its punch routine.
/// </summary>
public sealed class AIController : Component
{
    private Routine? _punchRoutine;

    /// <summary>Walking speed in scene units per second.</summary>
    public float speed { get; set; } = 0.005f;

    /// <summary>The driver stops walking when the way to the goal is no longer than this.</summary>
    public float accuracy { get; set; } = 0.01f;

    /// <summary>The human fighter, walked to and faced.</summary>
    public Transform? goal { get; set; }

    /// <summary>The driven fighter.</summary>
    public SumoPlayerNet? Sumo { get; set; }

    /// <summary>While true the driver makes no decisions.</summary>
    public bool isHealthDown { get; set; }

    /// <summary>Distance to the goal, refreshed every physics step.</summary>
    public float distance { get; set; }

    /// <summary>Master switch of the decisions.</summary>
    public bool ActiveAI { get; set; }

    public PlayerUIHandler? playerUIHandler { get; set; }

    /// <summary>Stops the punch routine under way, if any, so the opponent stays passive.</summary>
    public void StopAIRoutine()
    {
        StopRoutine(_punchRoutine);
        _punchRoutine = null;
    }
}
