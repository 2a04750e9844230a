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

    // One camera at a time, without gathering them into an array on every change of step.
    private void Select(VirtualCamera? live)
    {
        Set(gameCam, live);
        Set(endSequenceCam, live);
        Set(winCam, live);
    }

    private static void Set(VirtualCamera? camera, VirtualCamera? live)
    {
        if (camera is not null)
        {
            camera.Priority = camera == live ? Live : Idle;
        }
    }
}
