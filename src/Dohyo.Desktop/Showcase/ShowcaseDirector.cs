using System.Numerics;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Ui;

namespace Dohyo.Desktop.Showcase;

/// <summary>
/// Keeps the showcase alive on game time: the wrestlers breathe and sway, the crowd bobs, dust flies where
/// they clash, and the camera drifts a little round the ring. The action buttons make them clash at once;
/// while the shield is held a clash takes no health.
/// </summary>
internal sealed class ShowcaseDirector : Component
{
    private Vector3 _cameraHome;
    private Vector3[] _seats = [];
    private int _clashes;

    public IReadOnlyList<SceneObject> Fighters { get; set; } = [];

    public IReadOnlyList<SceneObject> Crowd { get; set; } = [];

    public ParticleBurst? Burst { get; set; }

    /// <summary>The two health bars: each clash takes a little off one of them, and they refill slowly.</summary>
    public IReadOnlyList<Picture> Health { get; set; } = [];

    public Transform? Camera { get; set; }

    public AudioSource? ClashSound { get; set; }

    public AudioClip? Thump { get; set; }

    /// <summary>Seconds between two clashes.</summary>
    public float ClashPeriod { get; set; } = 1.6f;

    /// <summary>True while the shield button is held.</summary>
    public bool Shielded { get; private set; }

    public int Clashes => _clashes;

    public void OnClickPunchButton() => Clash();

    public void OnClickKickButton() => Clash();

    public void OnClickGrabButton() => Clash();

    public void OnClickGrabAndThrowButton() => Clash();

    public void OnClickShieldButton() => Shielded = true;

    public void OnClickShildRelese() => Shielded = false;

    protected override void Start()
    {
        _cameraHome = Camera?.LocalPosition ?? Vector3.Zero;
        _seats = [.. Crowd.Select(c => c.Transform.LocalPosition)];
        ScheduleRepeating(Clash, 0.35f, ClashPeriod);
    }

    protected override void Update()
    {
        var t = (float)Context.Time.Elapsed;
        for (var i = 0; i < Fighters.Count; i++)
        {
            var body = Fighters[i].Transform.Find("Body");
            if (body is null)
            {
                continue;
            }

            var phase = t * 2.2f + (i * 1.7f);
            body.LocalScale = new Vector3(1f + (MathF.Sin(phase) * 0.012f), 1f + (MathF.Sin(phase) * 0.02f), 1f);
            body.LocalRotation = MathUtil.Euler(8f + (MathF.Sin(phase * 0.5f) * 3f), 0, MathF.Sin(phase * 0.35f) * 2f);
        }

        for (var i = 0; i < Crowd.Count && i < _seats.Length; i++)
        {
            var wave = MathF.Sin((t * 3.1f) + (i * 0.73f));
            Crowd[i].Transform.LocalPosition = _seats[i] + new Vector3(0, MathF.Max(0f, wave) * 0.035f, 0);
        }

        if (Camera is not null)
        {
            var yaw = MathF.Sin(t * 0.15f) * 7f;
            var position = Vector3.Transform(_cameraHome, MathUtil.Euler(0, yaw, 0));
            Camera.LocalPosition = position;
            Camera.LocalRotation = MathUtil.LookRotation(new Vector3(0, 1.05f, 0) - position);
        }
    }

    private void Clash()
    {
        Burst?.Emit();
        if (ClashSound is not null && Thump is not null)
        {
            ClashSound.PlayOneShot(Thump, 0.8f);
        }

        _clashes++;
        if (Health.Count > 0 && !Shielded)
        {
            var bar = Health[_clashes % Health.Count];
            bar.FillAmount = bar.FillAmount < 0.3f ? 0.95f : bar.FillAmount - 0.12f;
        }
    }
}
