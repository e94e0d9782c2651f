using Dohyo.Game.Content.Models;

namespace Dohyo.Game.Content.Poses;

/// <summary>
/// The wrestlers' key poses on <see cref="Rig"/> (angles as its remarks explain). Most start from the fighting
/// crouch; sides are given for the right and mirrored where a move uses both. Each pose is drawn to read from
/// the match camera, which sees the fighters from the side: blows reach far forward, reactions throw the body
/// back, and a dizzy wrestler sways wide.
/// </summary>
public static class FighterPoses
{
    /// <summary>The fighting crouch: feet wide, knees bent, leaning in, hands open in front of the belly.</summary>
    public static FigurePose Stance { get; } = FigurePose.Rest("Stance")
        .Both(Rig.LegR, -38, 0, 20)
        .Both(Rig.ShinR, 58)
        .Both(Rig.FootR, -20, 0, -20)
        .Turn(Rig.Torso, 22)
        .Turn(Rig.Head, -18)
        .Both(Rig.ArmR, -50, 0, 20)
        .Both(Rig.ForearmR, -45)
        .Both(Rig.HandR, -15);

    /// <summary>The crouch breathing in: chest up, belly out, hands a little apart.</summary>
    public static FigurePose StanceBreathe { get; } = Stance.Named("StanceBreathe")
        .Turn(Rig.Torso, 17)
        .Turn(Rig.Head, -14)
        .Shift(Rig.Belly, 0, 0.015f, 0.02f)
        .Both(Rig.ArmR, -46, 0, 24)
        .Both(Rig.ForearmR, -48);

    /// <summary>A sliding step with the left foot forward; the left hand goes with it, as wrestlers walk.</summary>
    public static FigurePose WalkStepL { get; } = Stance.Named("WalkStepL")
        .Turn(Rig.LegL, -58, 0, -18)
        .Turn(Rig.ShinL, 50)
        .Turn(Rig.FootL, 8, 0, 18)
        .Turn(Rig.LegR, -18, 0, 18)
        .Turn(Rig.ShinR, 62)
        .Turn(Rig.FootR, -30, 0, -18)
        .Turn(Rig.Torso, 22, 9, 0)
        .Turn(Rig.Head, -18, -8, 0)
        .Turn(Rig.ArmL, -66, 0, -16)
        .Turn(Rig.ArmR, -34, 0, 22);

    /// <summary>Between two steps, feet passing under the body, which rises a little.</summary>
    public static FigurePose WalkPassL { get; } = Stance.Named("WalkPassL")
        .Both(Rig.LegR, -34, 0, 19)
        .Both(Rig.ShinR, 46)
        .Both(Rig.FootR, -12, 0, -19)
        .Turn(Rig.ArmL, -55, 0, -18)
        .Turn(Rig.ArmR, -45, 0, 21);

    public static FigurePose WalkStepR { get; } = WalkStepL.Mirrored("WalkStepR");

    public static FigurePose WalkPassR { get; } = WalkPassL.Mirrored("WalkPassR");

    /// <summary>Right thrust, drawn back: right shoulder and open hand pulled back, left hand on guard.</summary>
    public static FigurePose Punch1Windup { get; } = Stance.Named("Punch1Windup")
        .Turn(Rig.Torso, 16, 20, 0)
        .Turn(Rig.Head, -16, -18, 0)
        .Turn(Rig.ArmR, -22, 0, 34)
        .Turn(Rig.ForearmR, -115)
        .Turn(Rig.HandR, -45)
        .Turn(Rig.ArmL, -62, 0, -14)
        .Turn(Rig.ForearmL, -55)
        .Turn(Rig.LegL, -50, 0, -20)
        .Turn(Rig.LegR, -28, 0, 20);

    /// <summary>Right thrust at full reach: the whole body behind an open palm driven at the opponent's chest.</summary>
    public static FigurePose Punch1Strike { get; } = Stance.Named("Punch1Strike")
        .Shift(Rig.Body, 0, 0, 0.16f)
        .Turn(Rig.Torso, 30, -30, 0)
        .Turn(Rig.Head, -26, 24, 0)
        .Turn(Rig.ArmR, -88, 26, 4)
        .Turn(Rig.ForearmR, -6)
        .Turn(Rig.HandR, -72)
        .Turn(Rig.ArmL, -22, 0, -26)
        .Turn(Rig.ForearmL, -95)
        .Turn(Rig.LegL, -62, 0, -18)
        .Turn(Rig.ShinL, 52)
        .Turn(Rig.FootL, 10, 0, 18)
        .Turn(Rig.LegR, -8, 0, 22)
        .Turn(Rig.ShinR, 44)
        .Turn(Rig.FootR, -36, 0, -22);

    /// <summary>Left hook, drawn back: the left arm swung wide and bent, the left shoulder back.</summary>
    public static FigurePose Punch2Windup { get; } = Punch1Windup.Mirrored("Punch2Windup")
        .Turn(Rig.ArmL, -40, 0, -72)
        .Turn(Rig.ForearmL, -80)
        .Turn(Rig.HandL, -20);

    /// <summary>Left hook landing: the bent arm swept round across the front, shoulder and hip behind it.</summary>
    public static FigurePose Punch2Strike { get; } = Punch1Strike.Mirrored("Punch2Strike")
        .Turn(Rig.Torso, 26, 36, 0)
        .Turn(Rig.ArmL, -84, -40, -24)
        .Turn(Rig.ForearmL, -62)
        .Turn(Rig.HandL, -25);

    /// <summary>Two-handed shove, gathered: both hands pulled in to the chest, weight back.</summary>
    public static FigurePose Punch3Windup { get; } = Stance.Named("Punch3Windup")
        .Shift(Rig.Body, 0, 0, -0.06f)
        .Turn(Rig.Torso, 10)
        .Turn(Rig.Head, -10)
        .Both(Rig.ArmR, -18, 0, 30)
        .Both(Rig.ForearmR, -128)
        .Both(Rig.HandR, -55);

    /// <summary>Two-handed shove at full reach: both palms driven forward, the body launched behind them.</summary>
    public static FigurePose Punch3Strike { get; } = Stance.Named("Punch3Strike")
        .Shift(Rig.Body, 0, 0, 0.24f)
        .Turn(Rig.Torso, 36)
        .Turn(Rig.Head, -34)
        .Both(Rig.ArmR, -96, 10, 9)
        .Both(Rig.ForearmR, -6)
        .Both(Rig.HandR, -75)
        .Turn(Rig.LegL, -64, 0, -18)
        .Turn(Rig.ShinL, 54)
        .Turn(Rig.FootL, 10, 0, 18)
        .Turn(Rig.LegR, -4, 0, 20)
        .Turn(Rig.ShinR, 40)
        .Turn(Rig.FootR, -36, 0, -20);

    /// <summary>Front push kick, chambered: the right knee drawn up high, arms out for balance.</summary>
    public static FigurePose Kick1Chamber { get; } = FigurePose.Rest("Kick1Chamber")
        .Turn(Rig.LegR, -100, 0, 12)
        .Turn(Rig.ShinR, 115)
        .Turn(Rig.FootR, -20, 0, -12)
        .Turn(Rig.LegL, -26, 0, -15)
        .Turn(Rig.ShinL, 36)
        .Turn(Rig.FootL, -10, 0, 15)
        .Turn(Rig.Torso, 2)
        .Turn(Rig.Head, -8)
        .Both(Rig.ArmR, -32, 0, 58)
        .Both(Rig.ForearmR, -45);

    /// <summary>Front push kick, landing: a hop in, the right leg thrust out high and straight past the belly, sole first, the body leaning back against it.</summary>
    public static FigurePose Kick1Extend { get; } = FigurePose.Rest("Kick1Extend")
        .Shift(Rig.Body, 0, 0, 0.26f)
        .Turn(Rig.LegR, -104, 0, 8)
        .Turn(Rig.ShinR, 6)
        .Turn(Rig.FootR, -72, 0, -8)
        .Turn(Rig.LegL, -16, 0, -12)
        .Turn(Rig.ShinL, 28)
        .Turn(Rig.FootL, -12, 0, 12)
        .Turn(Rig.Body, -8)
        .Turn(Rig.Torso, -18)
        .Turn(Rig.Head, 10)
        .Both(Rig.ArmR, -46, 0, 66)
        .Both(Rig.ForearmR, -30);

    /// <summary>Left roundhouse, chambered: the left knee up and out to the side, the body turning away.</summary>
    public static FigurePose Kick2Chamber { get; } = FigurePose.Rest("Kick2Chamber")
        .Turn(Rig.LegL, -62, 0, -55)
        .Turn(Rig.ShinL, 100)
        .Turn(Rig.FootL, -15)
        .Turn(Rig.LegR, -24, 0, 16)
        .Turn(Rig.ShinR, 34)
        .Turn(Rig.FootR, -10, 0, -16)
        .Turn(Rig.Body, 0, 0, -8)
        .Turn(Rig.Torso, 6, -14, -8)
        .Turn(Rig.Head, -8, 14, 8)
        .Turn(Rig.ArmR, -30, 0, 55)
        .Turn(Rig.ForearmR, -40)
        .Turn(Rig.ArmL, -60, 0, -30)
        .Turn(Rig.ForearmL, -70);

    /// <summary>Left roundhouse, landing: the shin whipped round into the opponent's side at belt height.</summary>
    public static FigurePose Kick2Extend { get; } = Kick2Chamber.Named("Kick2Extend")
        .Turn(Rig.LegL, -72, 38, -58)
        .Turn(Rig.ShinL, 14)
        .Turn(Rig.FootL, -30)
        .Turn(Rig.Body, 0, 0, -14)
        .Turn(Rig.Torso, -6, -28, -14)
        .Turn(Rig.Head, -4, 26, 14);

    /// <summary>The stamp, raised: the right leg lifted high to the side, the body over the left foot.</summary>
    public static FigurePose Kick3Raise { get; } = FigurePose.Rest("Kick3Raise")
        .Turn(Rig.Body, 0, 0, 12)
        .Turn(Rig.LegR, -18, 0, 72)
        .Turn(Rig.ShinR, 22)
        .Turn(Rig.FootR, -10, 0, -45)
        .Turn(Rig.LegL, -6, 0, -18)
        .Turn(Rig.ShinL, 14)
        .Turn(Rig.FootL, -6, 0, 6)
        .Turn(Rig.Torso, 10, 0, 6)
        .Turn(Rig.Head, -10, 0, -16)
        .Turn(Rig.ArmR, -20, 0, 40)
        .Turn(Rig.ForearmR, -30)
        .Turn(Rig.ArmL, -30, 0, -40)
        .Turn(Rig.ForearmL, -40);

    /// <summary>The stamp, down: the foot slammed into the clay in a deep, wide crouch, hands on the thighs.</summary>
    public static FigurePose Kick3Stomp { get; } = FigurePose.Rest("Kick3Stomp")
        .Both(Rig.LegR, -46, 0, 40)
        .Both(Rig.ShinR, 82)
        .Both(Rig.FootR, -36, 0, -40)
        .Turn(Rig.Torso, 30)
        .Turn(Rig.Head, -30)
        .Both(Rig.ArmR, -58, 0, 10)
        .Both(Rig.ForearmR, -10)
        .Both(Rig.HandR, -60)
        .Shift(Rig.Belly, 0, -0.02f, 0.02f);

    /// <summary>Low sweep, drawn: the right leg swung out wide behind the body's turn.</summary>
    public static FigurePose Kick4Chamber { get; } = Stance.Named("Kick4Chamber")
        .Turn(Rig.LegR, -10, 0, 52)
        .Turn(Rig.ShinR, 40)
        .Turn(Rig.FootR, -20, 0, -40)
        .Turn(Rig.Torso, 26, -16, 0)
        .Turn(Rig.Head, -22, 14, 0);

    /// <summary>Low sweep, landing: the straight right leg raking across at the opponent's ankles, the body low.</summary>
    public static FigurePose Kick4Sweep { get; } = Stance.Named("Kick4Sweep")
        .Turn(Rig.LegR, -42, -34, 34)
        .Turn(Rig.ShinR, 10)
        .Turn(Rig.FootR, -25, 0, -30)
        .Turn(Rig.LegL, -46, 0, -22)
        .Turn(Rig.ShinL, 78)
        .Turn(Rig.FootL, -30, 0, 22)
        .Turn(Rig.Torso, 30, 26, 0)
        .Turn(Rig.Head, -26, -22, 0)
        .Turn(Rig.ArmR, -60, 0, 48)
        .Turn(Rig.ArmL, -40, 0, -48);

    /// <summary>The shield: crouched behind both forearms raised before the face, chin tucked.</summary>
    public static FigurePose Block { get; } = Stance.Named("Block")
        .Turn(Rig.Torso, 28)
        .Turn(Rig.Head, 6)
        .Both(Rig.ArmR, -112, -22, -4)
        .Both(Rig.ForearmR, -98)
        .Both(Rig.HandR, -10);

    /// <summary>A blow taken on the shield: rocked back behind the raised forearms.</summary>
    public static FigurePose BlockShaken { get; } = Block.Named("BlockShaken")
        .Shift(Rig.Body, 0, 0, -0.1f)
        .Turn(Rig.Torso, 16)
        .Turn(Rig.Head, 14)
        .Both(Rig.ArmR, -118, -18, -2)
        .Both(Rig.ForearmR, -106);

    /// <summary>Reaching for the belt: a lunge, both arms thrown forward and apart.</summary>
    public static FigurePose GrabReach { get; } = Stance.Named("GrabReach")
        .Shift(Rig.Body, 0, 0, 0.24f)
        .Turn(Rig.Torso, 38)
        .Turn(Rig.Head, -36)
        .Both(Rig.ArmR, -84, 0, 36)
        .Both(Rig.ForearmR, -16)
        .Both(Rig.HandR, -25)
        .Turn(Rig.LegL, -62, 0, -20)
        .Turn(Rig.ShinL, 55)
        .Turn(Rig.FootL, 7, 0, 20)
        .Turn(Rig.LegR, -6, 0, 20)
        .Turn(Rig.ShinR, 36)
        .Turn(Rig.FootR, -30, 0, -20);

    /// <summary>A grab that closes on empty air: overreaching, arms clapped shut, stumbling forward.</summary>
    public static FigurePose GrabMiss { get; } = GrabReach.Named("GrabMiss")
        .Shift(Rig.Body, 0, 0, 0.36f)
        .Turn(Rig.Torso, 50)
        .Turn(Rig.Head, -42)
        .Both(Rig.ArmR, -78, -32, 8)
        .Both(Rig.ForearmR, -40);

    /// <summary>Holding the opponent by the belt: chest to chest, arms wrapped round low, legs wide.</summary>
    public static FigurePose Hold { get; } = Stance.Named("Hold")
        .Both(Rig.LegR, -44, 0, 26)
        .Both(Rig.ShinR, 64)
        .Both(Rig.FootR, -20, 0, -26)
        .Turn(Rig.Torso, 30)
        .Turn(Rig.Head, -26, 18, 0)
        .Both(Rig.ArmR, -72, -26, 24)
        .Both(Rig.ForearmR, -58)
        .Both(Rig.HandR, -20);

    /// <summary>Punching while holding, drawn back: the left arm keeps the hold, the right fist raised high.</summary>
    public static FigurePose GrabPunchWindup { get; } = Hold.Named("GrabPunchWindup")
        .Turn(Rig.Torso, 24, 16, 0)
        .Turn(Rig.ArmR, -152, 0, 30)
        .Turn(Rig.ForearmR, -96)
        .Turn(Rig.HandR, 0);

    /// <summary>Punching while holding, landing: the right fist hammered down onto the held opponent's back.</summary>
    public static FigurePose GrabPunchStrike { get; } = Hold.Named("GrabPunchStrike")
        .Turn(Rig.Torso, 40, -20, 0)
        .Turn(Rig.ArmR, -72, 12, 14)
        .Turn(Rig.ForearmR, -16)
        .Turn(Rig.HandR, -40);

    /// <summary>Held by the opponent: pulled upright, leaning back, both hands pushing at his shoulders.</summary>
    public static FigurePose Held { get; } = FigurePose.Rest("Held")
        .Both(Rig.LegR, -16, 0, 15)
        .Both(Rig.ShinR, 26)
        .Both(Rig.FootR, -10, 0, -15)
        .Turn(Rig.Torso, -12)
        .Turn(Rig.Head, -14)
        .Both(Rig.ArmR, -62, 0, 52)
        .Both(Rig.ForearmR, -80)
        .Both(Rig.HandR, -30);

    /// <summary>Hit while held: head snapped aside, body jolted back, arms flung loose.</summary>
    public static FigurePose HitInGrab { get; } = Held.Named("HitInGrab")
        .Turn(Rig.Torso, -26, 12, 0)
        .Turn(Rig.Head, -34, 22, 16)
        .Turn(Rig.ArmR, -30, 0, 72)
        .Turn(Rig.ForearmR, -30)
        .Turn(Rig.ArmL, -84, 0, -40)
        .Turn(Rig.ForearmL, -60)
        .Shift(Rig.Belly, 0, 0.02f, -0.04f);

    /// <summary>The finishing throw, lifting: legs wide and deep, leaning back, both arms hoisting high overhead.</summary>
    public static FigurePose SlamLift { get; } = FigurePose.Rest("SlamLift")
        .Both(Rig.LegR, -40, 0, 30)
        .Both(Rig.ShinR, 70)
        .Both(Rig.FootR, -30, 0, -30)
        .Turn(Rig.Torso, -18)
        .Turn(Rig.Head, -26)
        .Both(Rig.ArmR, -166, 0, 22)
        .Both(Rig.ForearmR, -30)
        .Both(Rig.HandR, 0);

    /// <summary>The finishing throw, landing: the whole body bent over and turned, arms driven down, one knee deep forward.</summary>
    public static FigurePose SlamThrow { get; } = FigurePose.Rest("SlamThrow")
        .Shift(Rig.Body, 0, 0, 0.26f)
        .Turn(Rig.Torso, 56, -34, 0)
        .Turn(Rig.Head, 8, 24, 0)
        .Turn(Rig.ArmR, -62, 0, 34)
        .Turn(Rig.ForearmR, -20)
        .Turn(Rig.ArmL, -92, 0, -22)
        .Turn(Rig.ForearmL, -10)
        .Turn(Rig.LegL, -72, 0, -20)
        .Turn(Rig.ShinL, 88)
        .Turn(Rig.FootL, -16, 0, 20)
        .Turn(Rig.LegR, 10, 0, 26)
        .Turn(Rig.ShinR, 30)
        .Turn(Rig.FootR, -40, 0, -26);

    /// <summary>Being thrown: hoisted off the floor towards the thrower, tipped onto the back, legs kicking up and arms flailing.</summary>
    public static FigurePose SlammedAirborne { get; } = FigurePose.Rest("SlammedAirborne")
        .Shift(Rig.Body, 0, 0.85f, 0.35f)
        .Turn(Rig.Body, -70, 0, 18)
        .Both(Rig.LegR, -62, 0, 30)
        .Both(Rig.ShinR, 52)
        .Turn(Rig.Head, -20, 0, 10)
        .Turn(Rig.ArmR, -150, 0, 62)
        .Turn(Rig.ArmL, -100, 0, -84)
        .Both(Rig.ForearmR, -30)
        .Airborne();

    /// <summary>Slammed: flat on the back in the clay, knees up, arms spread, head lolling to one side.</summary>
    public static FigurePose SlammedDown { get; } = FigurePose.Rest("SlammedDown")
        .Turn(Rig.Body, -90)
        .Both(Rig.LegR, -42, 0, 22)
        .Both(Rig.ShinR, 72)
        .Both(Rig.FootR, 10)
        .Turn(Rig.Head, -8, 30, 0)
        .Both(Rig.ArmR, -20, 0, 82)
        .Both(Rig.ForearmR, -30);

    /// <summary>Hit: head snapped back, body rocked, arms thrown wide, belly shaking.</summary>
    public static FigurePose HitReaction { get; } = Stance.Named("HitReaction")
        .Shift(Rig.Body, 0, 0, -0.08f)
        .Turn(Rig.Torso, -8, 18, -6)
        .Turn(Rig.Head, -32, 22, -10)
        .Turn(Rig.ArmR, -24, 0, 62)
        .Turn(Rig.ForearmR, -26)
        .Turn(Rig.ArmL, -52, 0, -46)
        .Turn(Rig.ForearmL, -40)
        .Turn(Rig.LegR, -52, 0, 24)
        .Turn(Rig.ShinR, 82)
        .Shift(Rig.Belly, 0, 0.025f, -0.05f);

    /// <summary>Pushed away: tipping backwards onto the back foot, arms wheeling for balance.</summary>
    public static FigurePose PushReaction { get; } = FigurePose.Rest("PushReaction")
        .Shift(Rig.Body, 0, 0, -0.3f)
        .Turn(Rig.Body, -10)
        .Turn(Rig.Torso, -22)
        .Turn(Rig.Head, -20, 0, 10)
        .Turn(Rig.ArmR, -140, 0, 46)
        .Turn(Rig.ForearmR, -30)
        .Turn(Rig.ArmL, -70, 0, -76)
        .Turn(Rig.ForearmL, -20)
        .Turn(Rig.LegR, 24, 0, 20)
        .Turn(Rig.ShinR, 26)
        .Turn(Rig.FootR, -40, 0, -20)
        .Turn(Rig.LegL, -46, 0, -20)
        .Turn(Rig.ShinL, 40)
        .Turn(Rig.FootL, 6, 0, 20);

    /// <summary>Dizzy, swaying to his left: knees soft, head lolling, arms hanging loose.</summary>
    public static FigurePose DizzyLeft { get; } = FigurePose.Rest("DizzyLeft")
        .Shift(Rig.Body, -0.07f, 0, 0)
        .Turn(Rig.Body, 0, 0, 7)
        .Both(Rig.LegR, -20, 0, 18)
        .Both(Rig.ShinR, 32)
        .Both(Rig.FootR, -12, 0, -18)
        .Turn(Rig.Torso, 14, 0, 11)
        .Turn(Rig.Head, 26, 0, 26)
        .Turn(Rig.ArmR, -8, 0, 14)
        .Turn(Rig.ForearmR, -18)
        .Turn(Rig.ArmL, -16, 0, -8)
        .Turn(Rig.ForearmL, -26);

    /// <summary>Dizzy, swaying to his right.</summary>
    public static FigurePose DizzyRight { get; } = DizzyLeft.Mirrored("DizzyRight");

    /// <summary>Victory: standing tall, chest out, both arms thrown up.</summary>
    public static FigurePose Victory { get; } = FigurePose.Rest("Victory")
        .Both(Rig.LegR, -20, 0, 20)
        .Both(Rig.ShinR, 28)
        .Both(Rig.FootR, -8, 0, -20)
        .Turn(Rig.Torso, -8)
        .Turn(Rig.Head, -22)
        .Both(Rig.ArmR, -20, 0, 146)
        .Both(Rig.ForearmR, -16);

    /// <summary>The ring-entering display: a wide crouch, arms spread wide with the palms turned up.</summary>
    public static FigurePose Entry { get; } = FigurePose.Rest("Entry")
        .Both(Rig.LegR, -36, 0, 32)
        .Both(Rig.ShinR, 62)
        .Both(Rig.FootR, -26, 0, -32)
        .Turn(Rig.Torso, 10)
        .Turn(Rig.Head, -10)
        .Both(Rig.ArmR, -24, 0, 86)
        .Both(Rig.ForearmR, -16)
        .Both(Rig.HandR, -70);

    /// <summary>Beaten: bent over with the hands on the knees, head hanging.</summary>
    public static FigurePose Defeat { get; } = FigurePose.Rest("Defeat")
        .Both(Rig.LegR, -46, 0, 20)
        .Both(Rig.ShinR, 52)
        .Both(Rig.FootR, -6, 0, -20)
        .Turn(Rig.Torso, 46)
        .Turn(Rig.Head, 22)
        .Both(Rig.ArmR, -42, 0, 10)
        .Both(Rig.ForearmR, -12)
        .Both(Rig.HandR, -30);

    /// <summary>The handshake before the bout: standing, a slight nod, the right hand held out.</summary>
    public static FigurePose Handshake { get; } = FigurePose.Rest("Handshake")
        .Both(Rig.LegR, -10, 0, 12)
        .Both(Rig.ShinR, 16)
        .Both(Rig.FootR, -6, 0, -12)
        .Turn(Rig.Torso, 10)
        .Turn(Rig.Head, 8)
        .Turn(Rig.ArmR, -62, -12, 10)
        .Turn(Rig.ForearmR, -26)
        .Turn(Rig.ArmL, -6, 0, -14)
        .Turn(Rig.ForearmL, -10);

    /// <summary>The bow: upright legs, bent deep at the waist, arms at the sides.</summary>
    public static FigurePose Bow { get; } = FigurePose.Rest("Bow")
        .Both(Rig.LegR, -6, 0, 10)
        .Both(Rig.ShinR, 8)
        .Both(Rig.FootR, -2, 0, -10)
        .Turn(Rig.Torso, 42)
        .Turn(Rig.Head, 14)
        .Both(Rig.ArmR, -16, 0, 9)
        .Both(Rig.ForearmR, -6);

    /// <summary>Every pose above, in the order the gallery shows them.</summary>
    public static IReadOnlyList<FigurePose> All { get; } =
    [
        Stance, StanceBreathe, WalkStepL, WalkPassL, WalkStepR, WalkPassR,
        Punch1Windup, Punch1Strike, Punch2Windup, Punch2Strike, Punch3Windup, Punch3Strike,
        Kick1Chamber, Kick1Extend, Kick2Chamber, Kick2Extend, Kick3Raise, Kick3Stomp, Kick4Chamber, Kick4Sweep,
        Block, BlockShaken, GrabReach, GrabMiss, Hold, GrabPunchWindup, GrabPunchStrike, Held, HitInGrab,
        SlamLift, SlamThrow, SlammedAirborne, SlammedDown, HitReaction, PushReaction, DizzyLeft, DizzyRight,
        Victory, Entry, Defeat, Handshake, Bow,
    ];
}
