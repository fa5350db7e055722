/*
 * Sorts sound plays into three kinds; an unset value reads as OneShot.
 */
namespace Ringline.Engine.Audio;

public enum SoundPlayKind
{
    OneShot,
    Loop,
    Music,
}
