/*
 * Builds the hidden settings screen, lets SoundSettingsPanel fill its card with the controls and
 * returns those to the caller, while the lobby keeps the screen and handles the back button.
 */
using System.Numerics;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Game.Lobby;
using static Dohyo.Game.Layouts.UiKit;
using S = Dohyo.Game.Layouts.MenuStyle;

namespace Dohyo.Game.Layouts;

/// <summary>The settings screen: music, sound effects, the master volume and the graphics quality, over the dimmed menu.</summary>
internal static class MenuSettings
{
    private const float Width = 940f;
    private const float Top = 200f;

    public static SoundSettingsControls Build(SceneObject screens, LobbyManager lobby, AudioSource music, AudioSource? effects)
    {
        var screen = Overlay(screens, "settingScreen", S.Dim);
        lobby.settingScreen = screen;
        // The 150 under the controls holds the back button: 72 high and 44 above the edge, it
        // leaves 34 free.
        var height = Top + SoundSettingsPanel.Height + 150f;
        var card = Card(screen, "Card", Centre, new Vector2(0, -10), new Vector2(Width, height));
        Heading(card, Width, "SETTINGS", "Sound and picture. Volumes are kept when you leave the game.");
        // The list has one entry, which is null when no effects source was given.
        var controls = SoundSettingsPanel.Fill(card, music, [effects], top: Top, margin: 90f);
        var back = Secondary(card, "BackButton", "BACK", BottomCentre, new Vector2(0, -44), new Vector2(300, 72));
        back.Click.AddListener(lobby.OnClickBackButtonAfterSettingScreen);
        Screen(screen, layer: 1, back: back);
        screen.SetActive(false);
        return controls;
    }
}
