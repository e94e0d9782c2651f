using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Game.Fighters;

namespace Dohyo.Game.Match;

/// <summary>
/// The action hub and the action bar. Each action button calls one handler, which checks the
/// match state and raises one of the eight hub events; on every peer only the local user's own
/// human fighter listens, so the same buttons move that fighter and never the other one. The
/// bar switches between its default layout and its grab layout on the local fighter's events.
/// </summary>
public sealed partial class PlayerUIHandler
{
    private static readonly ContextStatic<Action?> _onPunch = new();
    private static readonly ContextStatic<Action?> _onKick = new();
    private static readonly ContextStatic<Action?> _onShield = new();
    private static readonly ContextStatic<Action?> _onShieldRelese = new();
    private static readonly ContextStatic<Action?> _onGrab = new();
    private static readonly ContextStatic<Action?> _onRelease = new();
    private static readonly ContextStatic<Action?> _onGrabPunch = new();
    private static readonly ContextStatic<Action?> _onGrabAndThrow = new();

    public static event Action? OnPunch
    {
        add => _onPunch.Value += value;
        remove => _onPunch.Value -= value;
    }

    public static event Action? OnKick
    {
        add => _onKick.Value += value;
        remove => _onKick.Value -= value;
    }

    public static event Action? OnShield
    {
        add => _onShield.Value += value;
        remove => _onShield.Value -= value;
    }

    public static event Action? OnShieldRelese
    {
        add => _onShieldRelese.Value += value;
        remove => _onShieldRelese.Value -= value;
    }

    public static event Action? OnGrab
    {
        add => _onGrab.Value += value;
        remove => _onGrab.Value -= value;
    }

    /// <summary>Raised by the release control; no fighter answers it.</summary>
    public static event Action? OnRelease
    {
        add => _onRelease.Value += value;
        remove => _onRelease.Value -= value;
    }

    public static event Action? OnGrabPunch
    {
        add => _onGrabPunch.Value += value;
        remove => _onGrabPunch.Value -= value;
    }

    public static event Action? OnGrabAndThrow
    {
        add => _onGrabAndThrow.Value += value;
        remove => _onGrabAndThrow.Value -= value;
    }

    public void OnClickPunchButton() => RaiseAction(_onPunch);

    public void OnClickKickButton() => RaiseAction(_onKick);

    public void OnClickReleaseButton() => RaiseAction(_onRelease);

    public void OnClickGrabPunchButton() => RaiseAction(_onGrabPunch);

    public void OnClickGrabAndThrowButton() => RaiseAction(_onGrabAndThrow);

    /// <summary>The shield pressed: held from now on, also while the fight is not on.</summary>
    public void OnClickShieldButton()
    {
        ShildIsActive = true;
        if (!MatchStarted)
        {
            return;
        }

        _onShield.Get(Context)?.Invoke();
        RenewCollider();
    }

    /// <summary>The shield released: a block of the local user's fighter ends even when the fight is not on.</summary>
    public void OnClickShildRelese()
    {
        EndOwnBlock(playerone);
        EndOwnBlock(playertwo);
        ShildIsActive = false;
        if (!MatchStarted)
        {
            return;
        }

        _onShieldRelese.Get(Context)?.Invoke();
        RenewCollider();
    }

    /// <summary>A grab, refused while either fighter holds the shield up.</summary>
    public void OnClickGrabButton()
    {
        if (!MatchStarted || IsBlocking(playerone) || IsBlocking(playertwo))
        {
            return;
        }

        _onGrab.Get(Context)?.Invoke();
        RenewCollider();
    }

    /// <summary>Bound to a pointer event of the layout; does nothing.</summary>
    public void OnPointerDowntest()
    {
    }

    /// <summary>Bound to a pointer event of the layout; does nothing.</summary>
    public void OnPointerInSelcted()
    {
    }

    /// <summary>The grab layout: the grab, punch, shield and kick buttons give way to the grab-punch button.</summary>
    public void ShowUIAfterGrab()
    {
        grabButton?.SetActive(false);
        punchButton?.SetActive(false);
        shieldButton?.SetActive(false);
        kickButton?.SetActive(false);
        grabpunchButton?.SetActive(true);
        RenewCollider();
    }

    /// <summary>The default layout: grab, punch, shield and kick buttons, no grab-punch button.</summary>
    public void ShowDefaultUI()
    {
        grabButton?.SetActive(true);
        punchButton?.SetActive(true);
        shieldButton?.SetActive(true);
        kickButton?.SetActive(true);
        grabpunchButton?.SetActive(false);
    }

    public void ShowUpperCamera(bool show) => upperCamera?.SetActive(show);

    /// <summary>The grab-and-throw button keeps whatever the layout gives it.</summary>
    public void ShowGrabAndThrowUI(bool show)
    {
    }

    private static bool IsBlocking(SumoPlayer? fighter) => !fighter.IsMissing() && fighter.IsBlocking;

    private static void EndOwnBlock(SumoPlayer? fighter)
    {
        if (!fighter.IsMissing() && fighter.isMyPlayer && IsBlocking(fighter))
        {
            fighter.SetBlockFalse();
        }
    }

    private void RaiseAction(ContextStatic<Action?> hubEvent)
    {
        if (!MatchStarted)
        {
            return;
        }

        hubEvent.Get(Context)?.Invoke();
        RenewCollider();
    }

    /// <summary>Switches the box collider on player one's object off and at once on again, so its overlaps are found afresh.</summary>
    private void RenewCollider()
    {
        if (!playerone.IsMissing() && playerone.GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
            box.Enabled = true;
        }
    }
}
