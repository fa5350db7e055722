namespace Ringline.Engine.Animation;

/// <summary>One target a binding looked up: a rotation, a position or scale, or a behaviour's float, and its channel.</summary>
// A class: a list of a value type of the engine's is compiled at run time, in the first frame that binds a graph.
internal sealed record ChannelLookup(ChannelKind Kind, string Target, bool IsScale, FloatTrack? Track, int Channel);
