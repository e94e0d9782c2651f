namespace Dohyo.Engine.Core;

/// <summary>
/// A per-context service that takes part in the frame (physics, animation, UI, tweens, audio).
/// Created on first use with <see cref="GameContext.System{T}"/>; lower <see cref="Order"/> runs first.
/// </summary>
public abstract class EngineSystem
{
    protected internal GameContext Context { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>At the start of a frame, after pending Starts and before the physics steps and updates.</summary>
    protected internal virtual void FrameStart()
    {
    }

    /// <summary>After the components' FixedUpdate, once per physics step.</summary>
    protected internal virtual void FixedStep(float step)
    {
    }

    /// <summary>After Update, scheduled calls and routines (animation and tweens advance here).</summary>
    protected internal virtual void AfterUpdate()
    {
    }

    /// <summary>After LateUpdate, before end-of-frame routines.</summary>
    protected internal virtual void AfterLateUpdate()
    {
    }

    /// <summary>After destruction and scene loads, the last thing in a frame.</summary>
    protected internal virtual void FrameEnd()
    {
    }

    /// <summary>When the context is disposed.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
