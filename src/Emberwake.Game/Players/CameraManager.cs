using System.Numerics;
using Emberwake.Engine.Cameras;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;

namespace Emberwake.Game.Players;

/// <summary>
/// Keeps the follow offsets of the run, arena and win cameras in step with the dragon's form, so a larger
/// form is filmed from further away. Which camera is live is the cameras' own priority business.
/// </summary>
public class CameraManager : GameListener
{
    public Dragon? dragon;

    public VirtualCamera? gameCam;

    public VirtualCamera? endSequenceCam;

    public VirtualCamera? winCam;

    /// <summary>Bound to changes of the player's game-camera offset value.</summary>
    public void OnGameFollowOffsetChanged(Vector3 followOffset) => SetOffset(gameCam, followOffset);

    /// <summary>Bound to changes of the player's end-sequence camera offset value.</summary>
    public void OnEndSequenceFollowOffsetChanged(Vector3 offset) => SetOffset(endSequenceCam, offset);

    public override void OnEndSequenceReached()
    {
        base.OnEndSequenceReached();
        if (dragon?.SkinData is { } skin)
        {
            SetOffset(endSequenceCam, skin.EndSequenceFollowOffset);
        }
    }

    public override void OnWinEnter()
    {
        base.OnWinEnter();
        if (dragon?.SkinData is { } skin)
        {
            SetOffset(winCam, skin.WinFollowOffset);
        }
    }

    private static void SetOffset(VirtualCamera? camera, Vector3 offset)
    {
        if (camera is not null)
        {
            camera.FollowOffset = offset;
        }
    }
}
