namespace Snowline.Engine;

/// <summary>
/// An operation bound by name to a target component, with an optional fixed argument: what a
/// button click, a slider change or an animation event calls.
/// </summary>
public sealed class OperationBinding
{
    public OperationBinding(Component target, string operation, object? argument = null)
    {
        Target = target;
        Operation = Operation.Resolve(target.GetType(), operation, argument != null);
        Argument = argument;
    }

    public Component Target { get; }
    public Operation Operation { get; }
    public object? Argument { get; }

    /// <summary>Calls the operation; <paramref name="dynamicArgument"/> is used when no fixed argument was bound.</summary>
    public void Call(object? dynamicArgument = null)
    {
        if (Target.IsDestroyed) return;
        Operation.Call(Target, Argument ?? dynamicArgument);
    }

    public override string ToString() => $"{Target.GetType().Name}.{Operation.Name}";
}
