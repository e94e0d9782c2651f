using Dohyo.Engine.Core;

namespace Dohyo.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on game time: parameters, one current state per
/// layer, transitions, and clip events called by name on the components of this object. A
/// disabled animator keeps its state and parameters but neither advances nor fires events.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private bool[] _bools = [];
    private float[] _floats = [];
    private LayerRuntime[] _layers = [];
    private HashSet<(string? Name, int Hash, int Kind)>? _reported;
    private AnimationSystem? _system;
    private int _version;

    /// <summary>Raised on every write that changes a parameter (bools, floats and triggers), in order.</summary>
    public event Action<AnimatorParameterChange>? ParameterChanged;

    /// <summary>The asset played; assigning one puts the animator in its default states with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bools = new bool[value?.ParameterArray.Length ?? 0];
            _floats = new float[_bools.Length];
            _layers = new LayerRuntime[value?.LayerArray.Length ?? 0];
            for (var i = 0; i < _layers.Length; i++)
            {
                _layers[i] = new LayerRuntime(value!.LayerArray[i]);
            }

            _reported = null;
            ResetToDefaults();
            _bound = false;
            if (value is null)
            {
                RestoreRestPose();
            }
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed
    {
        get;
        set => field = value >= 0f && float.IsFinite(value) ? value : 0f;
    } = 1f;

    public int LayerCount => _layers.Length;

    /// <summary>A stable hash of a state or parameter name, the same in every run.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var hash = 2166136261u;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619u;
            }

            return (int)hash;
        }
    }

    public bool GetBool(string name) => Lookup(name, AnimatorParameterType.Bool, out var index) && _bools[index];

    public bool GetBool(int hash) => Lookup(hash, AnimatorParameterType.Bool, out var index) && _bools[index];

    public void SetBool(string name, bool value)
    {
        if (Lookup(name, AnimatorParameterType.Bool, out var index))
        {
            WriteBool(index, value);
        }
    }

    public void SetBool(int hash, bool value)
    {
        if (Lookup(hash, AnimatorParameterType.Bool, out var index))
        {
            WriteBool(index, value);
        }
    }

    public float GetFloat(string name) => Lookup(name, AnimatorParameterType.Float, out var index) ? _floats[index] : 0f;

    public float GetFloat(int hash) => Lookup(hash, AnimatorParameterType.Float, out var index) ? _floats[index] : 0f;

    public void SetFloat(string name, float value)
    {
        if (Lookup(name, AnimatorParameterType.Float, out var index))
        {
            WriteFloat(index, value);
        }
    }

    public void SetFloat(int hash, float value)
    {
        if (Lookup(hash, AnimatorParameterType.Float, out var index))
        {
            WriteFloat(index, value);
        }
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name)
    {
        if (Lookup(name, AnimatorParameterType.Trigger, out var index))
        {
            WriteBool(index, true);
        }
    }

    public void SetTrigger(int hash)
    {
        if (Lookup(hash, AnimatorParameterType.Trigger, out var index))
        {
            WriteBool(index, true);
        }
    }

    public void ResetTrigger(string name)
    {
        if (Lookup(name, AnimatorParameterType.Trigger, out var index))
        {
            WriteBool(index, false);
        }
    }

    public void ResetTrigger(int hash)
    {
        if (Lookup(hash, AnimatorParameterType.Trigger, out var index))
        {
            WriteBool(index, false);
        }
    }

    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Lookup(name, AnimatorParameterType.Trigger, out var index) && _bools[index];

    public bool HasParameter(string name) => _controller?.FindParameter(name) >= 0;

    /// <summary>
    /// Switches to a state by name, on a layer or (with -1) on the first layer that has it. A state
    /// that is already current keeps playing where it is; to restart it pass a normalised time.
    /// </summary>
    public void Play(string stateName, int layer = -1) => PlayCore(stateName, layer, double.NaN, 0f);

    /// <summary>Switches to a state and starts it at <paramref name="normalizedTime"/>, even when it is current.</summary>
    public void Play(string stateName, int layer, float normalizedTime) =>
        PlayCore(stateName, layer, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f, 0f);

    /// <summary>
    /// Switches to a state like <see cref="Play(string, int)"/>, but blends into it over
    /// <paramref name="seconds"/> of its playing, as a transition with that duration would: the
    /// state it leaves keeps playing (and firing its events) while it fades out, and a state
    /// without a clip fades out into what the layers below show. A state that is already current
    /// keeps playing where it is.
    /// </summary>
    public void CrossFade(string stateName, float seconds, int layer = -1) =>
        PlayCore(stateName, layer, double.NaN, float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f);

    /// <summary>
    /// Back to the default parameter values and every layer's default state, from its start, and
    /// the parts posed at once in that state (also when the animator is then switched off). The
    /// parts are looked up again by path; when every path still leads to the part bound before,
    /// the binding is kept as it is (a round reset rebinds without building anything anew).
    /// </summary>
    public void Rebind()
    {
        ResetToDefaults();
        _checkBinding = _bound;
        if (_controller is not null && !SceneObjectOrNull.IsMissing() && !Context.IsBuilding)
        {
            ApplyPose();
        }
    }

    private void ResetToDefaults()
    {
        _version++;
        if (_controller is null)
        {
            return;
        }

        var parameters = _controller.ParameterArray;
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            if (parameter.Type == AnimatorParameterType.Float)
            {
                WriteFloat(i, parameter.DefaultFloat);
            }
            else
            {
                WriteBool(i, parameter.DefaultBool);
            }
        }

        for (var l = 0; l < _layers.Length; l++)
        {
            var layer = _layers[l];
            layer.Weight = layer.Definition.Weight;
            layer.Enter(layer.Definition.DefaultState, 0d);
            layer.ClearFade();
        }
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!ValidLayer(layer))
        {
            return default;
        }

        var runtime = _layers[layer];
        var state = runtime.State;
        return new AnimatorStateInfo(layer, state.Name, state.Hash, (float)runtime.Time, state.Length, state.Loop, state.Speed);
    }

    public string GetCurrentStateName(int layer = 0) => ValidLayer(layer) ? _layers[layer].State.Name : "";

    public int GetCurrentStateHash(int layer = 0) => ValidLayer(layer) ? _layers[layer].State.Hash : 0;

    /// <summary>Passes played of the current state: 0.5 is half way, 2.25 a quarter into the third loop.</summary>
    public float GetNormalizedTime(int layer = 0) => ValidLayer(layer) ? (float)_layers[layer].Time : 0f;

    public bool IsInState(string stateName, int layer = 0) => ValidLayer(layer) && _layers[layer].State.Name == stateName;

    /// <summary>True while a layer cross-fades from its previous state.</summary>
    public bool IsInTransition(int layer = 0) => ValidLayer(layer) && _layers[layer].FadeFrom is not null;

    /// <summary>The state being faded out and how far the fade has come (0 to 1); false when not fading.</summary>
    public bool TryGetFade(int layer, out AnimatorStateInfo from, out float progress)
    {
        from = default;
        progress = 1f;
        if (!ValidLayer(layer) || _layers[layer].FadeFrom is not { } state)
        {
            return false;
        }

        var runtime = _layers[layer];
        from = new AnimatorStateInfo(layer, state.Name, state.Hash, (float)runtime.FadeFromTime, state.Length, state.Loop, state.Speed);
        progress = 1f - (runtime.FadeRemaining / runtime.FadeDuration);
        return true;
    }

    public int GetLayerIndex(string name) => _controller?.FindLayer(name) ?? -1;

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0f;

    /// <summary>How much of the layer's pose overrides the layers below (0 to 1, clamped); Rebind restores the controller's weight.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer))
        {
            _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    protected internal override void OnEnable()
    {
        _system ??= Context.System<AnimationSystem>();
        _system.Register(this);
    }

    protected internal override void OnDisable() => _system?.Unregister(this);

    private void PlayCore(string stateName, int layer, double normalizedTime, float fade)
    {
        var found = -1;
        var stateIndex = -1;
        if (layer < 0)
        {
            for (var l = 0; l < _layers.Length && found < 0; l++)
            {
                stateIndex = _layers[l].Definition.FindState(stateName);
                found = stateIndex >= 0 ? l : -1;
            }
        }
        else if (layer < _layers.Length)
        {
            stateIndex = _layers[layer].Definition.FindState(stateName);
            found = stateIndex >= 0 ? layer : -1;
        }

        if (found < 0)
        {
            _reported ??= [];
            if (_reported.Add((stateName, layer, -1)))
            {
                var where = layer < 0 ? "any layer" : $"layer {layer}";
                Context.Log.Error($"animator on '{Name}' cannot play '{stateName}': {where} of controller '{_controller?.Name ?? "(none)"}' has no such state");
            }

            return;
        }

        var runtime = _layers[found];
        var state = runtime.Definition.StateArray[stateIndex];
        if (double.IsNaN(normalizedTime))
        {
            if (runtime.State == state)
            {
                return;
            }

            normalizedTime = 0d;
        }

        if (fade > 0f)
        {
            runtime.FadeFrom = runtime.State;
            runtime.FadeFromTime = runtime.Time;
            runtime.FadeFromFresh = runtime.Fresh;
            runtime.FadeDuration = fade;
            runtime.FadeRemaining = fade;
        }
        else
        {
            runtime.ClearFade();
        }

        runtime.Enter(state, normalizedTime);
    }

    private bool Lookup(string name, AnimatorParameterType type, out int index)
    {
        index = _controller?.FindParameter(name) ?? -1;
        if (index >= 0 && _controller!.ParameterArray[index].Type == type)
        {
            return true;
        }

        ReportUnknownParameter(name, 0, type, index);
        return false;
    }

    private bool Lookup(int hash, AnimatorParameterType type, out int index)
    {
        index = _controller?.FindParameter(hash) ?? -1;
        if (index >= 0 && _controller!.ParameterArray[index].Type == type)
        {
            return true;
        }

        ReportUnknownParameter(null, hash, type, index);
        return false;
    }

    private void ReportUnknownParameter(string? name, int hash, AnimatorParameterType type, int index)
    {
        _reported ??= [];
        if (!_reported.Add((name, hash, (int)type)))
        {
            return;
        }

        var problem = index < 0 ? "no such parameter" : $"it is a {_controller!.ParameterArray[index].Type}";
        var label = name ?? $"#{hash}";
        Context.Log.Error($"animator on '{Name}': {type} parameter '{label}' not found in controller '{_controller?.Name ?? "(none)"}' ({problem})");
    }

    private void WriteBool(int index, bool value)
    {
        if (_bools[index] == value)
        {
            return;
        }

        _bools[index] = value;
        var parameter = _controller!.ParameterArray[index];
        ParameterChanged?.Invoke(new AnimatorParameterChange(this, index, parameter.Name, parameter.Type, value, 0f));
    }

    private void WriteFloat(int index, float value)
    {
        if (_floats[index].Equals(value))
        {
            return;
        }

        _floats[index] = value;
        var parameter = _controller!.ParameterArray[index];
        ParameterChanged?.Invoke(new AnimatorParameterChange(this, index, parameter.Name, parameter.Type, false, value));
    }

    private bool ValidLayer(int layer) => (uint)layer < (uint)_layers.Length;
}
