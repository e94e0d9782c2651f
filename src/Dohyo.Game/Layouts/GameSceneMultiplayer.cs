using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Game.Ads;
using Dohyo.Game.Audio;
using Dohyo.Game.Lobby;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;
using Dohyo.Game.Session;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The fight scene of both play modes (build index 3): the dohyo in its hall under the hanging
/// roof, the crowd, the referee, the match object (match controller with the ring volume and the
/// round clock, the round controller, the match set-up and its remote-call receiver), the seats'
/// marks, the cameras, the entry intro, the winner display, the HUD with the action bar and the
/// panels. Opened without a room (straight from the command line) it sets a single-player match
/// up first, as the lobby would.
/// </summary>
public static class GameSceneMultiplayer
{
    /// <summary>
    /// Where the two seats start: 2.4 apart across the ring's middle, face to face, out of each
    /// other's reach (the longest reaches a little past 2.3), so every round opens with both
    /// closing in, and each fighter's reach finds the other as they meet.
    /// </summary>
    public static readonly Vector3[] SeatMarks = [new(-1.2f, 0f, 0f), new(1.2f, 0f, 0f)];

    public static void Build(GameContext context)
    {
        var network = context.System<NetworkService>();
        if (!network.Client.InRoom)
        {
            context.Log.Info("the fight scene opened without a room: a single-player match against the computer is set up");
            PrepareDirectStart(context);
            SinglePlayerRoom.Open(context);
        }

        var arena = FightStage.Arena(context);
        var ring = FightRingLayout.BuildRing(context, arena: true);
        var match = ring.Match;
        var matchObject = match.SceneObject;
        matchObject.Transform.Position = FightStage.MatchPosition;
        FightStage.RingVolume(match);
        var clock = matchObject.AddComponent<CountdownTimer>();
        var rounds = matchObject.AddComponent<RoundController>();
        matchObject.AddComponent<GameRPCHandler>();
        matchObject.AddComponent<GameCountDownTimer>();
        match.roundConroller = rounds;
        match.CharacterNames = [.. Content.Characters.CharacterRoster.All.Select(c => c.Name)];
        rounds.tm = match.tm;

        // the seats' marks: where each seat's spawner stands, where a round starts and where a ring-out puts the fighters back
        var marks = new SceneObject[SeatMarks.Length];
        for (var seat = 0; seat < marks.Length; seat++)
        {
            marks[seat] = new SceneObject(context, $"SpawnPoint{seat}");
            marks[seat].Transform.SetPositionAndRotation(SeatMarks[seat], FightRingLayout.SeatTurns[seat]);
        }

        matchObject.GetComponent<GameManagerMultiplayer>()!.spawnPoints = marks;
        rounds.SpawnPoints = [.. marks.Select(m => m.Transform)];
        match.spawnPoints = marks;

        var quality = context.Platform().Quality.Current;
        match.Crowd = FightStage.Crowd(context, arena, ring.Crowd, quality.CrowdSize);
        FightStage.Referee(context);
        FightStage.Music(context, rounds);

        // the match cameras, off during the intro and while the winner display has the screen
        var cameras = new SceneObject(context, "MatchCameras");
        ring.FollowCamera.Transform.SetParent(cameras.Transform);
        ring.UpperCamera.Transform.SetParent(cameras.Transform);
        var hall = new SceneObject(context, "HallCamera", cameras);
        hall.Transform.Position = new Vector3(0f, 3.4f, -8.6f);
        hall.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        hall.AddComponent<Engine.Rendering.Camera>().Depth = 0;
        // the follow rig keeps following from the start, so its lens is in place when the intro hands over
        var lens = ring.FollowCamera.FindChild("Lens")!;
        lens.SetActive(false);
        hall.SetActive(false);
        match.Camera = lens;
        match.Camera2 = hall;

        FightHud.Build(ring.Canvas, match, clock);
        ring.Canvas.SetActive(false);
        match.Canvas = ring.Canvas;
        FightPanels.Build(context, match, rounds);
        FightStage.Intro(context, match);
        rounds.WinnerPlayer = FightStage.Winner(context, match, cameras, ring.Canvas);

        new SceneObject(context, "AdsManager").AddComponent<AdsManager>();
        var sound = new SceneObject(context, "AudioSetting").AddComponent<AudioSetting>();
        sound.backgroundAudio = rounds.AudioSource;
        sound.soundEffectsAudio = [rounds.Round2Audio, rounds.Round3Audio];
    }

    /// <summary>
    /// Without the lobby nobody has picked the computer's character: a game that never had one
    /// meets the character after the player's own, so the two wrestlers differ.
    /// </summary>
    private static void PrepareDirectStart(GameContext context)
    {
        var preferences = context.Preferences;
        if (!preferences.HasKey(PreferenceKeys.AiPlayer))
        {
            var own = preferences.GetInt(PreferenceKeys.SelectedPlayer);
            preferences.SetInt(PreferenceKeys.AiPlayer, ((own is >= 0 and <= 4 ? own : 0) + 1) % FighterTemplateCount);
        }
    }

    private static int FighterTemplateCount => NetVocabulary.FighterTemplates.Count;
}
