using Dohyo.Engine.Core;
using Dohyo.Game.Fighters;
using Dohyo.Game.Platform;
using Dohyo.Game.Session;

namespace Dohyo.Game.Net;

/// <summary>
/// A player's fighter spawner ("NetFighterSpawner", or "NetFighterSpawner AI" for the computer):
/// on the peer that owns it, it spawns the fighter of the character the preferences name, at its
/// own place. A preference outside 0 to 5 spawns nothing, and the match does not start.
/// </summary>
public sealed class NetFighterSpawner : Component
{
    private NetworkView? _view;

    /// <summary>True on the computer opponent's spawner.</summary>
    public bool IsAI { get; set; }

    /// <summary>The fighter this spawner spawned, once it has.</summary>
    public SceneObject? Spawned { get; private set; }

    protected override void Start()
    {
        _view = GetComponent<NetworkView>();
        if (_view is null || _view.IsMine)
        {
            SetPlayerAccordingly();
        }
    }

    /// <summary>
    /// Spawns the fighter by "AI_Player" (the computer's, whose character it sets) or by
    /// "S_Player" (the human's, whose character comes from its owner's properties): 0 to 4 each
    /// their own character, 5 the fifth.
    /// </summary>
    public void SetPlayerAccordingly()
    {
        var key = IsAI ? PreferenceKeys.AiPlayer : PreferenceKeys.SelectedPlayer;
        var a = Context.Preferences.GetInt(key);
        if (a is < 0 or > 5)
        {
            Context.Log.Error($"preference \"{key}\" is {a}, not a character 0 to 5: no fighter is spawned and the match cannot start");
            return;
        }

        var character = Math.Min(a, 4);
        var template = IsAI ? NetVocabulary.ComputerFighterTemplates[character] : NetVocabulary.FighterTemplates[character];
        Spawned = Context.System<NetworkService>().Spawn(template, Transform.Position, Transform.Rotation);
        if (IsAI && Spawned?.GetComponent<SumoPlayer>() is { } fighter)
        {
            fighter.characterId = character;
        }
    }
}
