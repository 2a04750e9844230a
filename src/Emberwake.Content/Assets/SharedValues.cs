/*
 * Creates the shared values and events as named assets, once per instance of this class, and
 * exposes them through get-only properties, so a component given one keeps referring to the same
 * object. ContentAssets owns an instance and passes some of its assets on, such as the player's
 * position to the enemy template. Enable then sets the joystick's authored value and enables the
 * assets one after another.
 */
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.VirtualInput;

namespace Emberwake.Content.Assets;

/// <summary>
/// The data-bank values and events the game's components share, one asset each, referenced by every
/// component that reads or writes it. The current level's name is also its key in the saved store.
/// </summary>
public sealed class SharedValues
{
    /// <summary>
    /// Since this name is also the saved key, changing it would leave progress stored under the old
    /// name unread.
    /// </summary>
    public const string CurrentLevelName = "CurrentLevel";

    public IntScriptableData CurrentLevel { get; } = DataAsset.Create<IntScriptableData>(CurrentLevelName);
    public FloatScriptableData EvolvePoints { get; } = DataAsset.Create<FloatScriptableData>("EvolvePoints");
    public IntScriptableData EvolutionRank { get; } = DataAsset.Create<IntScriptableData>("EvolutionRank");
    public BoolScriptableData MaxEvolutionReached { get; } = DataAsset.Create<BoolScriptableData>("MaxEvolutionReached");
    /// <summary>
    /// The asset's name differs from the property's, as with several others here, so a lookup by
    /// name must use the string.
    /// </summary>
    public FloatScriptableData EvolutionProgress { get; } = DataAsset.Create<FloatScriptableData>("CurrentEvolutionProgress");
    public FloatScriptableData PlayerForwardSpeed { get; } = DataAsset.Create<FloatScriptableData>("PlayerForwardSpeed");
    public FloatScriptableData PlayerSideSpeed { get; } = DataAsset.Create<FloatScriptableData>("PlayerSideSpeed");
    public FloatScriptableData PlayerHeight { get; } = DataAsset.Create<FloatScriptableData>("PlayerHeight");
    public Vector3ScriptableData GameFollowOffset { get; } = DataAsset.Create<Vector3ScriptableData>("GameCameraFollowOffset");
    public Vector3ScriptableData EndSequenceFollowOffset { get; } = DataAsset.Create<Vector3ScriptableData>("EndSequenceCameraFollowOffset");
    public Vector3ScriptableData PlayerPosition { get; } = DataAsset.Create<Vector3ScriptableData>("PlayerPosition");
    public BoolScriptableData PlayerTouchingScreen { get; } = DataAsset.Create<BoolScriptableData>("PlayerTouchingScreen");
    public JoystickData Joystick { get; } = DataAsset.Create<JoystickData>("Joystick");
    public FloatScriptableData TimeLeft { get; } = DataAsset.Create<FloatScriptableData>("TimeLeft");
    public FloatScriptableData DestructionProgress { get; } = DataAsset.Create<FloatScriptableData>("EndSequenceDestructionProgress");
    public IntScriptableData Multiplier { get; } = DataAsset.Create<IntScriptableData>("Multiplier");
    /// <summary>
    /// Spelled like LevelResults.FinalScoreKey, under which the score is looked up when a won
    /// level's end screen is left; renaming only one of them would break the match, and wins would
    /// be noted with score 0.
    /// </summary>
    public IntScriptableData FinalScore { get; } = DataAsset.Create<IntScriptableData>("FinalScore");

    public ScriptableEvent LevelLoaded { get; } = DataAsset.Create<ScriptableEvent>("OnLevelLoaded");
    public ScriptableEvent EndSequenceReached { get; } = DataAsset.Create<ScriptableEvent>("OnEndSequenceReached");
    public ScriptableEvent BeginEndSequence { get; } = DataAsset.Create<ScriptableEvent>("OnBeginEndSequence");

    /// <summary>Every value asset writes its authored value, as content does when it loads.</summary>
    public void Enable()
    {
        // The stick's reach in canvas pixels; -1 leaves its axes free.
        Joystick.m_editorValue = new JoystickInput(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, 90f, -1f, false);
        // The list is kept by hand: an asset added as a property but not here would not be enabled
        // by this method. The joystick's value is assigned above, before the loop, because
        // enabling is what writes the authored value out.
        DataAsset[] all =
        [
            CurrentLevel, EvolvePoints, EvolutionRank, MaxEvolutionReached, EvolutionProgress, PlayerForwardSpeed, PlayerSideSpeed,
            PlayerHeight, GameFollowOffset, EndSequenceFollowOffset, PlayerPosition, PlayerTouchingScreen, Joystick, TimeLeft,
            DestructionProgress, Multiplier, FinalScore, LevelLoaded, EndSequenceReached, BeginEndSequence,
        ];
        foreach (var asset in all)
        {
            asset.Enable();
        }
    }
}
