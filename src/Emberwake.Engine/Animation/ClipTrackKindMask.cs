/*
 * Flag form of ClipTrackKind: kind k becomes bit 1 << k, so Scale (2) is 4.
 */
namespace Emberwake.Engine.Animation;

[Flags]
internal enum ClipTrackKindMask
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
}
