namespace Ringline.Engine.Animation;

/// <summary>A transition with its parameters looked up, ready to test without names.</summary>
internal sealed class BoundTransition
{
    public BoundTransition(AnimationTransition source, int to, int[] parameters, bool[] triggers, bool usable)
    {
        Source = source;
        To = to;
        Parameters = parameters;
        Triggers = triggers;
        Usable = usable;
        Modes = new ConditionMode[source.Conditions.Count];
        Thresholds = new float[source.Conditions.Count];
        for (int i = 0; i < Modes.Length; i++)
        {
            Modes[i] = source.Conditions[i].Mode;
            Thresholds[i] = source.Conditions[i].Threshold;
        }
    }

    public AnimationTransition Source { get; }

    /// <summary>Index of the target state in its layer.</summary>
    public int To { get; }

    public int[] Parameters { get; }
    public bool[] Triggers { get; }
    public ConditionMode[] Modes { get; }
    public float[] Thresholds { get; }

    /// <summary>False for a transition that can never fire (no condition and no exit time, or an unknown parameter).</summary>
    public bool Usable { get; }

    public bool ConditionsHold(float[] values)
    {
        for (int i = 0; i < Parameters.Length; i++)
        {
            float v = values[Parameters[i]];
            float th = Thresholds[i];
            bool ok = Modes[i] switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > th,
                ConditionMode.Less => v < th,
                ConditionMode.Equal => v == th,
                ConditionMode.NotEqual => v != th,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    public void ConsumeTriggers(float[] values)
    {
        for (int i = 0; i < Parameters.Length; i++)
            if (Triggers[i]) values[Parameters[i]] = 0f;
    }
}
