namespace Ringline.Engine.Animation;

/// <summary>One target a binding looked up: a rotation, a position or scale, or a behaviour's float, and its channel.</summary>
internal readonly record struct ChannelLookup(ChannelKind Kind, string Target, bool IsScale, FloatTrack? Track, int Channel);
