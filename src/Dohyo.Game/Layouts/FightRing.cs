using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Match;
using Dohyo.Game.Presentation;

namespace Dohyo.Game.Layouts;

/// <summary>What the ring core of the fight scene is made of, for the layout that builds round it.</summary>
public sealed record FightRing(
    SceneObject Ring,
    PlayerUIHandler Match,
    SceneObject UpperCamera,
    SceneObject FollowCamera,
    CrowdController Crowd,
    SceneObject Canvas,
    Joystick Joystick);
