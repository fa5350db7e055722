/*
 * Selects how a Wait resumes; frame-based kinds carry zero seconds.
 */
namespace Ringline.Engine.Core;

internal enum WaitKind
{
    /// <summary>
    /// Value zero, so default(Wait) has this kind.
    /// </summary>
    NextFrame,
    Seconds,
    UnscaledSeconds,
    EndOfFrame,
}
