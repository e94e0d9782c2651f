/*
 * Collects parameters and layer descriptions in lists, then turns them into an immutable
 * controller in one pass. The Add methods check their arguments at once, so an empty name or a
 * duplicate parameter or layer throws there, while states and transitions are checked only in
 * Build. Build creates the parameters first, because conditions are resolved against them, and
 * then has BuildLayer create each layer's states before BuildTransition turns names into indices.
 * Indices follow the order of the Add calls. Build leaves the descriptions untouched, so a later
 * call makes a fresh controller from whatever they hold by then.
 */
namespace Dohyo.Engine.Animation;

/// <summary>
/// Builds an <see cref="AnimatorController"/> in code:
/// <code>
/// var builder = new AnimatorControllerBuilder("Referee");
/// builder.AddBool("isWalking").AddBool("idle", true);
/// var layer = builder.AddLayer("Base");
/// layer.AddState("Idle", idleClip).AddState("Walk", walkClip);
/// layer.AddTransition("Idle", "Walk").IfTrue("isWalking");
/// var controller = builder.Build();
/// </code>
/// Mistakes in the description (unknown names, duplicates, a transition that could never wait)
/// are reported by <see cref="Build"/>.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private readonly string _name;
    private readonly List<(string Name, AnimatorParameterType Type, bool DefaultBool, float DefaultFloat)> _parameters = [];
    private readonly List<AnimatorLayerBuilder> _layers = [];

    public AnimatorControllerBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _name = name;
    }

    public AnimatorControllerBuilder AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue, 0f);

    public AnimatorControllerBuilder AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, false, defaultValue);

    public AnimatorControllerBuilder AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, false, 0f);

    /// <summary>
    /// Adds a layer; layer 0 is the base layer. Each layer's pose overrides the layers below by
    /// its weight (0 to 1), but only for the parts its current state's clip animates, so an
    /// upper layer in a state without a clip leaves the figure to the layers below.
    /// </summary>
    public AnimatorLayerBuilder AddLayer(string name, float weight = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_layers.Exists(l => l.Name == name))
        {
            throw new ArgumentException($"controller '{_name}' already has a layer '{name}'", nameof(name));
        }

        // A weight outside the range is pulled in rather than rejected: 1.5 becomes 1 and -0.2
        // becomes 0. The returned layer builder stays in the list, so states and transitions added
        // to it later still reach Build.
        var layer = new AnimatorLayerBuilder(name, Math.Clamp(weight, 0f, 1f));
        _layers.Add(layer);
        return layer;
    }

    public AnimatorController Build()
    {
        if (_layers.Count == 0)
        {
            throw new InvalidOperationException($"controller '{_name}' has no layer");
        }

        // A parameter's index is its place in the order of adding, and conditions store that
        // index, so reordering the Add calls renumbers the parameters.
        var parameters = new AnimatorParameter[_parameters.Count];
        for (var i = 0; i < parameters.Length; i++)
        {
            var (name, type, defaultBool, defaultFloat) = _parameters[i];
            parameters[i] = new AnimatorParameter(i, name, type, defaultBool, defaultFloat);
        }

        var layers = new AnimatorLayer[_layers.Count];
        for (var l = 0; l < layers.Length; l++)
        {
            layers[l] = BuildLayer(l, _layers[l], parameters);
        }

        return new AnimatorController(_name, parameters, layers);
    }

    /// <summary>
    /// Names are compared exactly and across types: a float "speed" is refused once a bool "speed"
    /// exists, whereas "Speed" is accepted.
    /// </summary>
    private AnimatorControllerBuilder AddParameter(string name, AnimatorParameterType type, bool defaultBool, float defaultFloat)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameters.Exists(p => p.Name == name))
        {
            throw new ArgumentException($"controller '{_name}' already has a parameter '{name}'", nameof(name));
        }

        _parameters.Add((name, type, defaultBool, defaultFloat));
        return this;
    }

    private AnimatorLayer BuildLayer(int index, AnimatorLayerBuilder layer, AnimatorParameter[] parameters)
    {
        if (layer.States.Count == 0)
        {
            throw new InvalidOperationException($"layer '{layer.Name}' of controller '{_name}' has no state");
        }

        var states = new AnimatorState[layer.States.Count];
        for (var s = 0; s < states.Length; s++)
        {
            var (name, clip, speed) = layer.States[s];
            // The search covers just the first s slots, since the later ones are still null and
            // the lambda would fail on them. With s = 2 it compares against states 0 and 1.
            if (Array.FindIndex(states, 0, s, existing => existing.Name == name) >= 0)
            {
                throw new InvalidOperationException($"layer '{layer.Name}' of controller '{_name}' has two states named '{name}'");
            }

            states[s] = new AnimatorState(s, name, clip, speed);
        }

        // Without an explicit default the first state is used; a default naming an unknown state
        // throws in StateIndex.
        var defaultIndex = layer.DefaultState is null ? 0 : StateIndex(layer, states, layer.DefaultState);
        // A slot stays null until its state gets a first outgoing transition; any-state
        // transitions go to their own list. Both keep the order in which the transitions were
        // described.
        var own = new List<AnimatorTransition>[states.Length];
        var any = new List<AnimatorTransition>();
        foreach (var description in layer.Transitions)
        {
            var transition = BuildTransition(layer, states, parameters, description);
            if (description.Source is null)
            {
                any.Add(transition);
            }
            else
            {
                var source = StateIndex(layer, states, description.Source);
                (own[source] ??= []).Add(transition);
            }
        }

        // Transitions are attached last because building them needs the full state array; a state
        // with none gets an empty array, not null.
        for (var s = 0; s < states.Length; s++)
        {
            states[s].TransitionArray = own[s] is { } list ? [.. list] : [];
        }

        return new AnimatorLayer(index, layer.Name, layer.Weight, states, defaultIndex, [.. any]);
    }

    private AnimatorTransition BuildTransition(AnimatorLayerBuilder layer, AnimatorState[] states, AnimatorParameter[] parameters, AnimatorTransitionBuilder description)
    {
        var from = description.Source ?? "any state";
        // With no condition and no exit time nothing would hold the transition back, so it is
        // refused; either one is enough.
        if (description.Conditions.Count == 0 && !description.HasExitTime)
        {
            throw new InvalidOperationException(
                $"transition {from} -> {description.Destination} in layer '{layer.Name}' of controller '{_name}' has neither a condition nor an exit time");
        }

        var conditions = new AnimatorCondition[description.Conditions.Count];
        for (var c = 0; c < conditions.Length; c++)
        {
            var (name, mode, threshold) = description.Conditions[c];
            var parameter = Array.Find(parameters, p => p.Name == name)
                ?? throw new InvalidOperationException($"transition {from} -> {description.Destination} of controller '{_name}' tests unknown parameter '{name}'");
            // The mode has to suit the parameter's type: IfGreater on a bool gives false here and
            // throws below. The last arm serves triggers, which accept no other mode, so IfTrue on
            // a trigger is refused too.
            var fits = parameter.Type switch
            {
                AnimatorParameterType.Bool => mode is AnimatorConditionMode.IsTrue or AnimatorConditionMode.IsFalse,
                AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                _ => mode is AnimatorConditionMode.Trigger,
            };
            if (!fits)
            {
                throw new InvalidOperationException(
                    $"transition {from} -> {description.Destination} of controller '{_name}' tests {parameter.Type} parameter '{name}' with {mode}");
            }

            conditions[c] = new AnimatorCondition(parameter.Index, name, mode, threshold);
        }

        // An unknown destination throws here, before BuildLayer looks up the source, so if both
        // names are wrong the destination is the one reported.
        return new AnimatorTransition(
            StateIndex(layer, states, description.Destination),
            description.Destination,
            conditions,
            description.HasExitTime,
            description.ExitTime,
            description.Duration,
            description.Offset,
            description.CanInterrupt,
            description.CanTransitionToSelf);
    }

    /// <summary>
    /// Turns a state name into its index within this layer only, so a transition can't lead to
    /// another layer. BuildLayer has already ruled out duplicate names, so the first match is the
    /// only one.
    /// </summary>
    private int StateIndex(AnimatorLayerBuilder layer, AnimatorState[] states, string name)
    {
        var index = Array.FindIndex(states, s => s.Name == name);
        return index >= 0 ? index : throw new InvalidOperationException($"layer '{layer.Name}' of controller '{_name}' has no state '{name}'");
    }
}
