namespace Ringline.Engine.Animation;

/// <summary>
/// A call by method name at a time of a clip: when the playhead crosses <see cref="Time"/>, every behaviour
/// of the animated object that has a method called <see cref="Method"/> gets it, with <see cref="Argument"/>
/// when the method takes one, <see cref="Times"/> times over (a blow that lands many times at once).
/// </summary>
public readonly record struct ClipEvent(float Time, string Method, object? Argument, int Times = 1);
