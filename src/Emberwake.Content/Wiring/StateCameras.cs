using Emberwake.Engine.Cameras;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Wiring;

/// <summary>Makes the camera of each step live: the game camera in the menu and the run, the arena camera in the end sequence, the win camera after a win.</summary>
public sealed class StateCameras : GameListener
{
    public const int Live = 20;
    public const int Idle = 0;

    public VirtualCamera? gameCam;
    public VirtualCamera? endSequenceCam;
    public VirtualCamera? winCam;

    public override void OnMenuEnter() => Select(gameCam);

    public override void OnGameEnter() => Select(gameCam);

    public override void OnEndSequenceReached() => Select(endSequenceCam);

    public override void OnWinEnter() => Select(winCam);

    private void Select(VirtualCamera? live)
    {
        VirtualCamera?[] all = [gameCam, endSequenceCam, winCam];
        foreach (var camera in all)
        {
            if (camera is not null)
            {
                camera.Priority = camera == live ? Live : Idle;
            }
        }
    }
}
