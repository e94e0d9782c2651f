using Dohyo.Engine.Core;

namespace Dohyo.Game.Layouts;

/// <summary>A notice that goes away by itself a few seconds after it is shown.</summary>
public sealed class Toast : Component
{
    public float Seconds = 3.5f;

    private float _left;

    protected override void OnEnable() => _left = Seconds;

    protected override void Update()
    {
        _left -= Context.Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }
}
