namespace Dohyo.Engine.Animation;

/// <summary>
/// An immutable animation state machine asset: parameters with defaults and layers of states
/// and transitions. Build one with <see cref="AnimatorControllerBuilder"/>; many animators can
/// share it.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterByName;
    private readonly Dictionary<int, int> _parameterByHash;

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers)
    {
        Name = name;
        ParameterArray = parameters;
        LayerArray = layers;
        _parameterByName = new Dictionary<string, int>(parameters.Length, StringComparer.Ordinal);
        _parameterByHash = new Dictionary<int, int>(parameters.Length);
        foreach (var parameter in parameters)
        {
            _parameterByName[parameter.Name] = parameter.Index;
            _parameterByHash[parameter.Hash] = parameter.Index;
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => ParameterArray;

    public IReadOnlyList<AnimatorLayer> Layers => LayerArray;

    internal AnimatorParameter[] ParameterArray { get; }

    internal AnimatorLayer[] LayerArray { get; }

    /// <summary>The index of the parameter with that name, or -1.</summary>
    public int FindParameter(string name) => _parameterByName.TryGetValue(name, out var index) ? index : -1;

    public int FindParameter(int hash) => _parameterByHash.TryGetValue(hash, out var index) ? index : -1;

    public int FindLayer(string name)
    {
        for (var i = 0; i < LayerArray.Length; i++)
        {
            if (LayerArray[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
