/*
 * Checks which follow offset CameraManager hands to the run, arena and win cameras. The fixture
 * adds a dragon and a wired camera manager to a MiniMain. Each test gives the dragon a skin from
 * Form, raises an event through the game manager or calls the camera manager directly, and then
 * reads FollowOffset.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Cameras;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;
using Emberwake.Game.Tests.Flow;

namespace Emberwake.Game.Tests.Players;

public sealed class CameraManagerTests : IDisposable
{
    private readonly MiniMain _main = new();
    private readonly Dragon _dragon = new SceneObject("Dragon").AddComponent<Dragon>();
    private readonly CameraManager _cameras;

    public CameraManagerTests()
    {
        var so = new SceneObject("Cameras");
        // Kept inactive until the dragon and the cameras are assigned, so the manager does not
        // wake with missing references.
        so.SetActive(false);
        _cameras = so.AddComponent<CameraManager>();
        _cameras.dragon = _dragon;
        _cameras.gameCam = new SceneObject("Game").AddComponent<VirtualCamera>();
        _cameras.endSequenceCam = new SceneObject("Arena").AddComponent<VirtualCamera>();
        _cameras.winCam = new SceneObject("Win").AddComponent<VirtualCamera>();
        so.SetActive(true);
        _main.Host.Step();
    }

    public void Dispose() => _main.Dispose();

    /// <summary>
    /// The four offsets all differ, so a camera's value tells which field it came from.
    /// </summary>
    private static DragonSkinData Form(bool useGameOffset) => new()
    {
        playerFollowOffset = new Vector3(0f, 6f, -12f),
        playerFollowOffsetTop = new Vector3(0f, 20f, -2f),
        useGameFollowOffsetForEndSequence = useGameOffset,
        endSequenceFollowOffset = new Vector3(0f, 9f, -9f),
        winFollowOffset = new Vector3(3f, 2f, 6f),
    };

    [Theory]
    [InlineData(false, 0f, 9f, -9f)]
    [InlineData(true, 0f, 6f, -12f)] // the run's offset, even with the top view in the run
    public void The_arena_camera_takes_the_offset_of_the_form_reached(bool useGameOffset, float x, float y, float z)
    {
        _main.Params.inGameFollowType = InGameFollowType.Top;
        _dragon.SetSkin(Form(useGameOffset));

        _main.Manager.OnEndSequenceReached();

        Assert.Equal(new Vector3(x, y, z), _cameras.endSequenceCam!.FollowOffset);
    }

    [Fact]
    public void The_win_camera_and_the_bound_offsets_follow_the_form()
    {
        _dragon.SetSkin(Form(false));
        // Read after the skin is set, so the comparison below shows that entering the win leaves
        // the run camera alone.
        var gameBefore = _cameras.gameCam!.FollowOffset;

        _cameras.OnWinEnter();
        Assert.Equal(new Vector3(3f, 2f, 6f), _cameras.winCam!.FollowOffset);
        Assert.Equal(gameBefore, _cameras.gameCam.FollowOffset);

        _cameras.OnGameFollowOffsetChanged(new Vector3(0f, 6f, -12f));
        // This offset matches none in Form, so it can only come from the argument.
        _cameras.OnEndSequenceFollowOffsetChanged(new Vector3(1f, 1f, 1f));
        Assert.Equal(new Vector3(0f, 6f, -12f), _cameras.gameCam.FollowOffset);
        Assert.Equal(Vector3.One, _cameras.endSequenceCam!.FollowOffset);
    }
}
