namespace Engine.Animation;

/// <summary>Which argument an animation event passes to its method.</summary>
public enum AnimationEventParameter
{
    None,
    Int,
    Float,
    String,
}

/// <summary>
/// A call made when a clip's play head passes a time: the method named <see cref="FunctionName"/> on every
/// component of the animator's object that has one (public or not) taking no argument or this event's argument.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string functionName, AnimationEventParameter parameter)
    {
        if (string.IsNullOrEmpty(functionName))
        {
            throw new ArgumentException("An animation event needs a method name", nameof(functionName));
        }

        Time = time;
        FunctionName = functionName;
        Parameter = parameter;
    }

    public float Time { get; }

    public string FunctionName { get; }

    public AnimationEventParameter Parameter { get; }

    public int IntParameter { get; init; }

    public float FloatParameter { get; init; }

    public string StringParameter { get; init; } = string.Empty;
}
