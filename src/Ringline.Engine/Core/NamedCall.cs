namespace Ringline.Engine.Core;

/// <summary>A method found by name on a behaviour type, ready to call without reflection per call.</summary>
public sealed class NamedCall
{
    private readonly Action<Behaviour>? _noArgument;
    private readonly Action<Behaviour, object?>? _oneArgument;
    private readonly System.Reflection.MethodInfo _method;

    internal NamedCall(System.Reflection.MethodInfo method, Action<Behaviour>? noArgument, Action<Behaviour, object?>? oneArgument = null)
    {
        _method = method;
        _noArgument = noArgument;
        _oneArgument = oneArgument;
        var parameters = method.GetParameters();
        ParameterType = parameters.Length == 1 ? parameters[0].ParameterType : null;
        ReturnsRoutine = method.ReturnType == typeof(IEnumerator<Wait>);
    }

    public string Name => _method.Name;

    /// <summary>The type of the single parameter, or null for a method without one.</summary>
    public Type? ParameterType { get; }

    /// <summary>A method that returns a stepped routine; calling it by name starts the routine.</summary>
    public bool ReturnsRoutine { get; }

    internal object? Invoke(Behaviour target, object? argument)
    {
        if (_noArgument != null)
        {
            _noArgument(target);
            return null;
        }
        if (ParameterType == null) return _method.Invoke(target, null);
        // An argument of the parameter's own type (an animation event's transform, a message's number) goes
        // through the typed delegate: no argument array, no reflection.
        if (_oneArgument != null && (argument == null || ParameterType.IsInstanceOfType(argument)))
        {
            _oneArgument(target, argument);
            return null;
        }
        object? value = argument;
        if (value == null && ParameterType.IsValueType) value = Activator.CreateInstance(ParameterType);
        else if (value != null && !ParameterType.IsInstanceOfType(value))
            value = Convert.ChangeType(value, ParameterType, System.Globalization.CultureInfo.InvariantCulture);
        return _method.Invoke(target, new[] { value });
    }
}
