using System.Globalization;
using System.Numerics;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Audio;
using Dohyo.Game.Platform;
using Dohyo.Game.Platform.Devices;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The settings screen's content, laid into a panel the menu provides: the music and sound-effects sliders
/// (<see cref="AudioManagerTutorial"/>), the master volume slider on the game mixer (<see cref="SettingsMenu"/>) and
/// the graphics quality drop-down, each row with a caption and its value. The panel's own object carries the
/// sound settings, so they start (and write the first-run defaults) when the panel is first shown.
/// </summary>
public static class SoundSettingsPanel
{
    public const float RowHeight = 112f;

    private const float QualityRowHeight = 120f;

    private static readonly UiColor _gold = new(0.96f, 0.78f, 0.36f);
    private static readonly UiColor _paper = new(0.98f, 0.95f, 0.88f);
    private static readonly UiColor _ink = new(0.13f, 0.09f, 0.07f);
    private static readonly UiColor _track = new(0.3f, 0.25f, 0.22f);
    private static readonly UiColor _fill = new(0.84f, 0.6f, 0.24f);

    /// <summary>
    /// Fills <paramref name="panel"/> (which has a rect) with the four rows, from <paramref name="top"/> canvas units below
    /// its top edge and <paramref name="margin"/> in from its sides. <paramref name="music"/> and <paramref name="effects"/>
    /// are the sources the sliders set while they move; the stored values apply to every scene through its
    /// <see cref="AudioSetting"/>. The drop-down shows the current quality level and switches it.
    /// </summary>
    public static SoundSettingsControls Fill(SceneObject panel, AudioSource? music, IReadOnlyList<AudioSource?> effects, float top = 0f, float margin = 80f)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(effects);
        var context = panel.Context;

        var sound = panel.AddComponent<AudioManagerTutorial>();
        sound.backgroundAudio = music;
        sound.soundEffectsAudio = [.. effects];
        sound.backgroundSlider = Row(panel, "backgroundSlider", "MUSIC", top, margin, Percent);
        sound.soundEffectSlider = Row(panel, "soundEffectSlider", "SOUND EFFECTS", top + RowHeight, margin, Percent);
        sound.backgroundSlider.ValueChanged.AddListener(_ => sound.UpdateSound());
        sound.soundEffectSlider.ValueChanged.AddListener(_ => sound.UpdateSound());

        var mixer = panel.AddComponent<SettingsMenu>();
        var gameMixer = GameMixer.Of(context);
        mixer.audioMixer = gameMixer;
        var db = gameMixer.GetFloat(SettingsMenu.VolumeParameter, out var now) ? now : GameMixer.MaxVolumeDb;
        var volume = Row(panel, "VolumeSlider", "MASTER VOLUME", top + (2 * RowHeight), margin, Decibels, GameMixer.MinVolumeDb, GameMixer.MaxVolumeDb, db);
        volume.ValueChanged.AddListener(mixer.SetVolume);

        var quality = QualityRow(panel, top + (3 * RowHeight), margin);
        quality.SetValueWithoutNotify(context.Platform().Quality.Level);
        quality.ValueChanged.AddListener(_ => sound.SetQuality());
        sound.QualityDropdown = quality;

        return new SoundSettingsControls(sound, mixer, sound.backgroundSlider, sound.soundEffectSlider, volume, quality);
    }

    /// <summary>The height the four rows take: three slider rows and the drop-down's taller one.</summary>
    public static float Height => (3 * RowHeight) + QualityRowHeight;

    private static Slider Row(SceneObject panel, string name, string caption, float y, float margin, Func<float, string> readout, float min = 0f, float max = 1f, float? initial = null)
    {
        var row = Strip(panel, name + "Row", y, margin, 90f);
        Caption(row, caption);
        var value = Text(row, name + "Value", readout(initial ?? min), TextAlignment.Right);
        var slider = Place<Slider>(row, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -14f), new Vector2(0, 30));
        slider.TrackColor = _track;
        slider.FillColor = _fill;
        slider.HandleColor = _paper;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(initial ?? min);
        slider.ValueChanged.AddListener(v => value.Text = readout(v));
        return slider;
    }

    private static Dropdown QualityRow(SceneObject panel, float y, float margin)
    {
        var row = Strip(panel, "QualityRow", y, margin, QualityRowHeight);
        Caption(row, "GRAPHICS");
        var dropdown = Place<Dropdown>(row, "QualityDropdown", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0, 72));
        dropdown.Options.AddRange(GraphicsQuality.Names);
        dropdown.FontSize = 34f;
        dropdown.TextColor = _ink;
        dropdown.ListColor = _paper;
        dropdown.OptionHeight = 64f;
        return dropdown;
    }

    /// <summary>A row across the panel, <paramref name="margin"/> in from each side.</summary>
    private static SceneObject Strip(SceneObject panel, string name, float y, float margin, float height)
    {
        var row = new SceneObject(panel.Context, name, panel);
        var rect = row.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, y);
        rect.SizeDelta = new Vector2(-2f * margin, height);
        return row;
    }

    private static void Caption(SceneObject row, string text)
    {
        var label = Text(row, "Caption", text, TextAlignment.Left);
        label.Color = _gold;
        label.Bold = true;
    }

    private static Label Text(SceneObject row, string name, string text, TextAlignment alignment)
    {
        var label = Place<Label>(row, name, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0, 40));
        label.Text = text;
        label.FontSize = 30f;
        label.Color = _paper;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A widget stretched across the row between two anchors at the same height, with a fixed height.</summary>
    private static T Place<T>(SceneObject row, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var o = new SceneObject(row.Context, name, row);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, anchorMin.Y);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o.AddComponent<T>();
    }

    private static string Percent(float value) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(value * 100f):0}%");

    private static string Decibels(float value) =>
        value <= AudioMixer.SilentDb ? "OFF" : string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(value):0} dB");
}
