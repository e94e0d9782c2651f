using Dohyo.Engine.Routines;

namespace Dohyo.Game.Platform.Social;

/// <summary>
/// A provider sign-in on its way. It ends once, on the main thread between frames: completed with a
/// <see cref="Result"/>, faulted with an <see cref="Error"/>, or cancelled. A timed routine may yield it.
/// </summary>
public sealed class SignInTask<T> : IWaitCondition
    where T : class
{
    private readonly List<Action<SignInTask<T>>> _continuations = [];

    /// <summary>True once the sign-in has ended, whichever way.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>Ended with an error (a time-out is one).</summary>
    public bool IsFaulted => IsCompleted && Error is { Status: not SignInStatus.Canceled };

    /// <summary>Ended because the player cancelled it.</summary>
    public bool IsCanceled => IsCompleted && Error is { Status: SignInStatus.Canceled };

    /// <summary>The signed-in user; null unless the sign-in succeeded.</summary>
    public T? Result { get; private set; }

    /// <summary>Why it ended without a user; null on success and before the end.</summary>
    public SignInError? Error { get; private set; }

    bool IWaitCondition.IsDone => IsCompleted;

    /// <summary>Runs <paramref name="onEnd"/> on the main thread when the sign-in ends (at once if it has).</summary>
    public SignInTask<T> ContinueWith(Action<SignInTask<T>> onEnd)
    {
        ArgumentNullException.ThrowIfNull(onEnd);
        if (IsCompleted)
        {
            onEnd(this);
        }
        else
        {
            _continuations.Add(onEnd);
        }

        return this;
    }

    internal void Succeed(T result) => End(result, null);

    internal void Fail(SignInError error) => End(null, error);

    private void End(T? result, SignInError? error)
    {
        if (IsCompleted)
        {
            return;
        }

        IsCompleted = true;
        Result = result;
        Error = error;
        var continuations = _continuations.ToArray();
        _continuations.Clear();
        foreach (var continuation in continuations)
        {
            continuation(this);
        }
    }
}
