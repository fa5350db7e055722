namespace Ringline.Engine.Animation;

/// <summary>A controller state as one player runs it: its clips bound to the player's channels, its tree's parameters looked up.</summary>
internal sealed class BoundState
{
    /// <summary>How long an empty state lasts, in seconds.</summary>
    public const float EmptyLength = 1f;

    public BoundState(AnimationState state, ClipBinding[] clips, int parameterA, int parameterB, int speedParameter)
    {
        State = state;
        Clips = clips;
        ParameterA = parameterA;
        ParameterB = parameterB;
        SpeedParameter = speedParameter;
        Tree1D = state.Motion as BlendTree1D;
        Tree2D = state.Motion as BlendTree2D;
        bool loop = clips.Length > 0;
        foreach (var c in clips) loop &= c.Clip.Loop;
        Loop = loop;
    }

    public AnimationState State { get; }
    public ClipBinding[] Clips { get; }
    public BlendTree1D? Tree1D { get; }
    public BlendTree2D? Tree2D { get; }
    public int ParameterA { get; }
    public int ParameterB { get; }
    public int SpeedParameter { get; }

    /// <summary>A state loops when everything it plays loops.</summary>
    public bool Loop { get; }

    public BoundTransition[] Transitions { get; set; } = Array.Empty<BoundTransition>();

    /// <summary>Each clip's share of the state at the current parameter values.</summary>
    public void Weights(float[] values, float[] into)
    {
        if (Tree1D != null)
        {
            Tree1D.Weights(ParameterA >= 0 ? values[ParameterA] : 0f, into);
        }
        else if (Tree2D != null)
        {
            Tree2D.Weights(ParameterA >= 0 ? values[ParameterA] : 0f, ParameterB >= 0 ? values[ParameterB] : 0f, into);
        }
        else if (Clips.Length > 0)
        {
            into[0] = 1f;
        }
    }

    /// <summary>Length in seconds of one pass: the weighted mean of the clips' lengths.</summary>
    public double Length(float[] weights)
    {
        if (Clips.Length == 0) return EmptyLength;
        double sum = 0, total = 0;
        for (int i = 0; i < Clips.Length; i++)
        {
            sum += weights[i] * (double)Clips[i].Clip.Length;
            total += weights[i];
        }
        return total > 1e-6 ? sum / total : Clips[0].Clip.Length;
    }

    /// <summary>The clip with the most weight (whose events fire), or -1 for an empty state.</summary>
    public int Dominant(float[] weights)
    {
        if (Clips.Length == 0) return -1;
        int best = 0;
        for (int i = 1; i < Clips.Length; i++)
            if (weights[i] > weights[best]) best = i;
        return best;
    }

    public float Speed(float[] values)
    {
        float s = State.Speed;
        if (SpeedParameter >= 0)
        {
            float m = values[SpeedParameter];
            s *= m > 0f ? m : 0f;
        }
        return s;
    }
}
