using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;
using Dohyo.Rooms;

namespace Dohyo.Game.Fighters;

/// <summary>
/// The fighter of every match, on the room service: its identity comes from its owner's player
/// properties, only the human fighter this peer owns answers the action buttons, the damage of a
/// blow is dealt on the attacker's own peer, and a human fighter's health travels as its owner's
/// "Health" property, which every peer follows. In single player the service runs offline and
/// this peer owns every fighter, the computer's too.
/// </summary>
public class SumoPlayerNet : SumoPlayer, ISyncComponent
{
    private readonly Dictionary<string, object?> _healthProperty = new(1, StringComparer.Ordinal);
    private NetworkView? _view;
    private Action? _onClickPunch;
    private Action? _onClickKick;
    private Action? _onClickGrab;
    private Action? _onClickShield;
    private Action? _onClickShieldRelese;
    private Action? _onClickPunchGrab;
    private Action? _onClickGrabAndSlam;
    private Action<Player, int>? _healthChange;

    /// <summary>True once the creation step read the fighter's identity and registered it with the match.</summary>
    public bool IsRegistered { get; private set; }

    /// <summary>The fighter's own sync stream, on which it sends nothing: its state travels as properties and through the transform and animator syncs.</summary>
    public byte StreamId => SyncStreams.Fighter;

    /// <summary>This peer owns the fighter (always in single player).</summary>
    public bool IsOwnedHere => _view is null || _view.IsMine;

    protected override void Awake()
    {
        _view = GetComponent<NetworkView>();
        _onClickPunch = OnClickPunch;
        _onClickKick = OnClickKick;
        _onClickGrab = OnClickGrab;
        _onClickShield = OnClickShield;
        _onClickShieldRelese = OnClickShieldRelese;
        _onClickPunchGrab = OnClickPunchGrab;
        _onClickGrabAndSlam = OnClickGrabAndSlam;
        _healthChange = HealthChange;

        RegisterLocalPlayerForUI();
        if (IsRegistered)
        {
            RegisterEvents(true);
        }
    }

    protected override void OnDestroy() => RegisterEvents(false);

    /// <summary>Runs only on the human fighter this peer owns; the others are moved by the network or by their driver.</summary>
    protected override void Update()
    {
        if (!IsOwnedHere || isAI)
        {
            return;
        }

        if (variableJoystick.IsMissing() && BeforeCounterMove)
        {
            variableJoystick = Context.Objects.FindFirst<Engine.Ui.Joystick>();
        }

        base.Update();
    }

    protected override void OnTriggerEnter(Collider other) => base.OnTriggerEnter(other);

    protected override void OnTriggerExit(Collider other) => base.OnTriggerExit(other);

    /// <summary>
    /// The creation step: the computer takes seat 1; a human fighter takes its seat, character and
    /// name from its owner's properties. Then the fighter registers with the match. A missing or
    /// mistyped property stops the step: the fighter is then neither registered nor bound.
    /// </summary>
    public override void RegisterLocalPlayerForUI()
    {
        IsRegistered = false;
        if (isAI)
        {
            gameID = 1;
        }
        else if (!ReadIdentity())
        {
            return;
        }

        var match = Context.Objects.FindFirst<PlayerUIHandler>(includeInactive: true);
        if (match is null)
        {
            Context.Log.Warning($"fighter '{Name}' found no match controller to register with");
        }
        else
        {
            match.RegisterPlayers(this);
        }

        base.RegisterLocalPlayerForUI();
        IsRegistered = true;
    }

    /// <summary>
    /// Binds (or unbinds) the fighter: the human fighter this peer owns answers the hub's seven
    /// action events, and every human fighter follows health updates. The computer does neither.
    /// </summary>
    public void RegisterEvents(bool register)
    {
        if (isAI)
        {
            GameManagerMultiplayer.onHealthChange -= _healthChange;
            return;
        }

        if (IsOwnedHere)
        {
            if (register)
            {
                PlayerUIHandler.OnPunch += _onClickPunch;
                PlayerUIHandler.OnKick += _onClickKick;
                PlayerUIHandler.OnGrab += _onClickGrab;
                PlayerUIHandler.OnShield += _onClickShield;
                PlayerUIHandler.OnShieldRelese += _onClickShieldRelese;
                PlayerUIHandler.OnGrabPunch += _onClickPunchGrab;
                PlayerUIHandler.OnGrabAndThrow += _onClickGrabAndSlam;
            }
            else
            {
                PlayerUIHandler.OnPunch -= _onClickPunch;
                PlayerUIHandler.OnKick -= _onClickKick;
                PlayerUIHandler.OnGrab -= _onClickGrab;
                PlayerUIHandler.OnShield -= _onClickShield;
                PlayerUIHandler.OnShieldRelese -= _onClickShieldRelese;
                PlayerUIHandler.OnGrabPunch -= _onClickPunchGrab;
                PlayerUIHandler.OnGrabAndThrow -= _onClickGrabAndSlam;
            }
        }

        if (register)
        {
            GameManagerMultiplayer.onHealthChange += _healthChange;
        }
        else
        {
            GameManagerMultiplayer.onHealthChange -= _healthChange;
        }
    }

    /// <summary>A "Health" update: the fighter of that player takes the value.</summary>
    public void HealthChange(Player pl, int health)
    {
        if (_view?.Owner is { } owner && owner.ActorNumber == pl.ActorNumber)
        {
            this.health = health;
        }
    }

    /// <summary>Switches the transform and animator syncs of a human fighter off around a teleport and on after it, so the copies jump.</summary>
    public void resetTransform(bool isActive)
    {
        if (isAI || GetComponent<TransformSync>() is not { } transformSync)
        {
            return;
        }

        transformSync.Enabled = isActive;
        if (GetComponent<AnimatorSync>() is { } animatorSync)
        {
            animatorSync.Enabled = isActive;
        }
    }

    /// <summary>
    /// A blow on this (human) fighter, dealt on the attacker's peer: ignored when larger than
    /// what is left, otherwise taken at once and published as the owner's "Health".
    /// </summary>
    public override void ReduceHealth(int healthtoreduce)
    {
        if (health < healthtoreduce)
        {
            return;
        }

        health -= healthtoreduce;
        if (_view?.Owner is { } owner)
        {
            _healthProperty[NetVocabulary.Health] = health;
            Context.System<NetworkService>().Client.SetPlayerCustomProperties(owner, _healthProperty);
        }
    }

    public override void PunchReact()
    {
        base.PunchReact();
        PunchDamage();
    }

    public override void PushToPoint()
    {
        if (isMyPlayer)
        {
            base.PushToPoint();
        }
    }

    public override void PunchGrabReaction()
    {
        base.PunchGrabReaction();
        GrabPunchDamage();
    }

    public override void PushBackwardPosition()
    {
    }

    public override void OnClickPunch() => base.OnClickPunch();

    public override void OnClickKick() => base.OnClickKick();

    public override void OnClickShield() => base.OnClickShield();

    public override void OnClickShieldRelese() => base.OnClickShieldRelese();

    /// <summary>Nothing of the fighter's own travels on its stream, so whatever arrives there changes nothing.</summary>
    public void Receive(ReadOnlySpan<byte> payload, bool reliable)
    {
    }

    /// <summary>
    /// The damage of a punch or kick. A human victim takes it from the attacker's own peer:
    /// nothing on a raised shield, 1 while the local user holds the shield, everything left when
    /// dizzy, else 4 up to ceiling A. The computer takes it whoever owns the attacker, its shield
    /// never asked: 1 under the local shield, everything left when dizzy, else 4 up to ceiling B.
    /// </summary>
    private void PunchDamage()
    {
        var victim = OtherPlayer;
        if (victim.IsMissing())
        {
            return;
        }

        var ui = MatchController;
        var shield = ui?.ShildIsActive == true;
        if (IsOwnedHere && !victim.isAI)
        {
            if (victim.IsBlocking)
            {
                return;
            }

            var damage = shield ? 1 : victim.IsDizzy ? victim.health : DrawDamage(4, DamageCeilings.A(characterId));
            victim.ReduceHealth(damage);
        }
        else if (victim.isAI)
        {
            int damage;
            if (shield)
            {
                damage = 1;
            }
            else if (victim.IsDizzy)
            {
                damage = victim.health;
                ShowBlocker(ui);
            }
            else
            {
                damage = DrawDamage(4, DamageCeilings.B(characterId));
            }

            victim.ReduceHealthAI(damage);
        }
    }

    /// <summary>
    /// The damage of a punch while holding, 2 up to ceiling B: on a human victim 1 under the local
    /// shield and everything left when dizzy; on the computer everything left only when it is dizzy
    /// under the local shield, 1 under the shield otherwise.
    /// </summary>
    private void GrabPunchDamage()
    {
        var victim = OtherPlayer;
        if (victim.IsMissing())
        {
            return;
        }

        var ui = MatchController;
        var shield = ui?.ShildIsActive == true;
        if (IsOwnedHere && !victim.isAI)
        {
            int damage;
            if (shield)
            {
                damage = 1;
            }
            else if (victim.IsDizzy)
            {
                damage = victim.health;
                ShowBlocker(ui);
            }
            else
            {
                damage = DrawDamage(2, DamageCeilings.B(characterId));
            }

            victim.ReduceHealth(damage);
        }
        else if (victim.isAI)
        {
            int damage;
            if (!shield)
            {
                damage = DrawDamage(2, DamageCeilings.B(characterId));
            }
            else if (victim.IsDizzy)
            {
                damage = victim.health;
                ShowBlocker(ui);
            }
            else
            {
                damage = 1;
            }

            victim.ReduceHealthAI(damage);
        }
    }

    /// <summary>Seat, character and name from the owner's properties; false, with one diagnostic, when one is missing or mistyped.</summary>
    private bool ReadIdentity()
    {
        var owner = _view?.Owner;
        if (owner is null)
        {
            return Refuse("it has no owner in a room");
        }

        if (_view!.IsMine)
        {
            isMyPlayer = true;
        }

        if (!ReadInteger(owner, NetVocabulary.CharacterIndex, out var character, out var problem))
        {
            return Refuse(problem);
        }

        characterId = character;
        if (!owner.CustomProperties.TryGetValue(NetVocabulary.Name, out var name))
        {
            return Refuse($"its owner {owner} has no \"{NetVocabulary.Name}\"");
        }

        myPlayerName = Convert.ToString(name, CultureInfo.InvariantCulture) ?? "";
        if (!ReadInteger(owner, NetVocabulary.GameId, out var seat, out problem))
        {
            return Refuse(problem);
        }

        gameID = seat;
        if (gameID == 0)
        {
            directionChar = 1;
        }

        if (!DamageCeilings.IsCharacter(characterId))
        {
            Context.Log.Warning($"fighter '{Name}' of {owner}: \"{NetVocabulary.CharacterIndex}\" {characterId} is outside 0 to 4, so its blows deal the lowest damage");
        }

        return true;
    }

    private bool Refuse(string why)
    {
        Context.Log.Error($"fighter '{Name}' (view {_view?.ViewId ?? 0}) cannot take its identity: {why}; it is neither registered with the match nor bound to the buttons");
        return false;
    }

    private static bool ReadInteger(Player owner, string key, out int value, out string problem)
    {
        value = 0;
        problem = "";
        if (!owner.CustomProperties.TryGetValue(key, out var raw))
        {
            problem = $"its owner {owner} has no \"{key}\"";
            return false;
        }

        if (raw is not int number)
        {
            problem = $"\"{key}\" of its owner {owner} is {Describe(raw)}, not a 32-bit integer";
            return false;
        }

        value = number;
        return true;
    }

    private static string Describe(object value) => value switch
    {
        string text => $"the text \"{text}\"",
        _ => $"{Convert.ToString(value, CultureInfo.InvariantCulture)} ({value.GetType().Name})",
    };
}
