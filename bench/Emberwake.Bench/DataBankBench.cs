using System.Numerics;
using BenchmarkDotNet.Attributes;
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.StateMachine;

namespace Emberwake.Bench;

/// <summary>
/// The data bank's per-frame paths: typed reads, writes of an unchanged value, changed writes that
/// notify callbacks, and a state machine frame (which reads its conditions through the bank). All of
/// them must allocate nothing (a value asset's raw copy is boxed only while someone listens on the raw
/// channel).
/// </summary>
[MemoryDiagnoser]
public class DataBankBench
{
    private const string PositionKey = "PlayerPosition";
    private readonly Vector3DataAccessor _position = new(PositionKey);
    private readonly FloatDataAccessor _speed = new("PlayerForwardSpeed");
    private Vector3ScriptableData _positionAsset = null!;
    private FloatScriptableData _progressAsset = null!;
    private StateMachineRunner _runner = null!;
    private Vector3 _sink;
    private int _calls;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        DataBankRegistry.Reset();

        // A populated bank, so the lookups are not into a nearly empty map.
        for (var i = 0; i < 200; i++)
        {
            DataProvider<float>.SetValue("Filler" + i, i);
            DataProvider<Vector3>.SetValue("Filler" + i, new Vector3(i));
        }

        _position.Value = new Vector3(1, 2, 3);
        _speed.Value = 12f;
        _speed.OnValueChange += OnSpeed;
        _speed.OnValueChange += OnSpeedAgain;
        _speed.OnValueChange += OnSpeedOnceMore;

        _positionAsset = DataAsset.Create<Vector3ScriptableData>(PositionKey);
        _positionAsset.m_editorValue = new Vector3(1, 2, 3);
        _positionAsset.Enable();
        _progressAsset = DataAsset.Create<FloatScriptableData>("DestructionProgress");
        _progressAsset.UseNameAsKey = false;
        _progressAsset.Enable();

        _runner = BuildMachine(_progressAsset);
    }

    [Benchmark]
    public Vector3 ReadByTextKey() => DataProvider<Vector3>.GetValue(PositionKey);

    [Benchmark]
    public Vector3 ReadThroughAccessor() => _position.Value;

    [Benchmark]
    public bool TryReadThroughAccessor() => _position.TryGetValue(out _sink);

    [Benchmark]
    public Vector3 ReadNameKeyedAsset() => _positionAsset.Value;

    [Benchmark]
    public float ReadAssetKeyedAsset() => _progressAsset.Value;

    [Benchmark]
    public void UnchangedWrite() => _position.Value = new Vector3(1, 2, 3);

    [Benchmark]
    public void UnchangedAssetWrite() => _positionAsset.Value = new Vector3(1, 2, 3);

    [Benchmark]
    public void UnchangedFloatWriteWithCallbacks() => _speed.Value = 12f;

    /// <summary>A change notifying three callbacks: notifications walk a snapshot, nothing is copied.</summary>
    [Benchmark]
    public void ChangedWriteNotifyingThreeCallbacks()
    {
        _flip = !_flip;
        _speed.Value = _flip ? 13f : 12f;
    }

    /// <summary>A change of a value asset with nobody on the raw channel: the raw copy waits unboxed.</summary>
    [Benchmark]
    public void ChangedAssetWrite()
    {
        _flip = !_flip;
        _progressAsset.Value = _flip ? 0.5f : 0.25f;
    }

    /// <summary>One frame of a machine: the state's update event and a condition read through the bank.</summary>
    [Benchmark]
    public void StateMachineFrame() => _runner.Tick();

    private static StateMachineRunner BuildMachine(FloatScriptableData progress)
    {
        var play = DataAsset.Create<State>("Play");
        play.stateBehaviours.Add(new BasicStateBehaviour());
        var win = DataAsset.Create<State>("Win");
        EventProvider.RegisterEvent("OnPlayUpdate", static () => { });
        var description = DataAsset.Create<StateMachineDescription>("Game");
        var toWin = new StateTransition { startState = play, endState = win };
        toWin.transitionConditions.Add(new FloatConditionData
        {
            m_Data = progress,
            m_compareLocal = true,
            m_ComparedLocal = 2f,
            m_comparison = ConditionData.Comparison.Greater,
        });
        description._stateTransitions.Add(toWin);
        description._startingState = play;
        return new StateMachineRunner(description);
    }

    private void OnSpeed(float v) => _calls++;

    private void OnSpeedAgain(float v) => _calls++;

    private void OnSpeedOnceMore(float v) => _calls++;
}
