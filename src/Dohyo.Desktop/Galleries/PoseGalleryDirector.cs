using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Desktop.Galleries;

/// <summary>Steps the gallery's figures through the poses on game time, one pose every <see cref="SecondsPerPose"/> seconds, round and round.</summary>
internal sealed class PoseGalleryDirector : Component
{
    public const float SecondsPerPose = 2f;

    private int _shown = -1;

    public IReadOnlyList<SceneObject> Figures { get; set; } = [];

    public IReadOnlyList<FigurePose> Poses { get; set; } = [];

    /// <summary>The figures' dizzy stars, shown while the pose is a dizzy one.</summary>
    public IReadOnlyList<SceneObject> Stars { get; set; } = [];

    public Label? Caption { get; set; }

    /// <summary>The pose on show at a moment of game time.</summary>
    public static int PoseAt(double seconds, int count) => count == 0 ? -1 : (int)(seconds / SecondsPerPose) % count;

    protected override void Start() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        var index = PoseAt(Context.Time.Elapsed, Poses.Count);
        if (index < 0 || index == _shown)
        {
            return;
        }

        _shown = index;
        var pose = Poses[index];
        foreach (var figure in Figures)
        {
            PoseApplier.Apply(figure, pose);
        }

        foreach (var ring in Stars)
        {
            ring.SetActive(pose.Name.StartsWith("Dizzy", StringComparison.Ordinal));
        }

        if (Caption is not null)
        {
            Caption.Text = $"{index + 1}/{Poses.Count}  {pose.Name}";
        }
    }
}
