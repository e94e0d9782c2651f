using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Economy;

/// <summary>
/// One weekday's slot of the daily-bonus panel: its button (the slot is claimable while it is interactive), its
/// highlight (on only on the slot that may be claimed now) and its claimed mark (shown once today's bonus is taken).
/// The panel's slots are its children in weekday order, Monday first.
/// </summary>
public sealed class DailyRewardSlot : Component
{
    public Button? button;

    public SlotHighlight? highlight;

    public SceneObject? claimedMark;
}
