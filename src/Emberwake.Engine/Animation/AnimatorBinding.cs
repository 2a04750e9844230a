/*
 * Turns sampled animation clips into writes on transforms. Bind gives each distinct track path one
 * slot, and the targets, paths, masks, rest poses and both pose buffers all share that slot index.
 * Apply then fills a buffer from the rest pose, overlays the tracks of the playing clip, mixes in
 * a second buffer during a fade, and writes just the channels that some bound clip drives. Bind
 * has to run before Apply, and again once the controller's version differs from ControllerVersion.
 */
using System.Numerics;

namespace Emberwake.Engine.Animation;

/// <summary>
/// The transforms a controller's clips drive below one animator, their rest pose, and two preallocated pose
/// buffers: a frame samples the current state into one, the next state into the other, blends, and writes.
/// </summary>
internal sealed class AnimatorBinding
{
    private readonly List<Transform?> _targets = new();
    private readonly List<string> _paths = new();
    /// <summary>
    /// Maps each clip's track index to a slot, so sampling needs no path lookups.
    /// </summary>
    private readonly Dictionary<AnimationClip, int[]> _trackTargets = new();
    /// <summary>
    /// Union, over all bound clips, of the channels driven in each slot; a channel outside it is
    /// not written, so other code can own it.
    /// </summary>
    private ClipTrackKindMask[] _animated = Array.Empty<ClipTrackKindMask>();
    private Pose[] _rest = Array.Empty<Pose>();
    private Pose[] _a = Array.Empty<Pose>();
    private Pose[] _b = Array.Empty<Pose>();

    public AnimatorController? Controller { get; private set; }

    /// <summary>
    /// A controller counts its versions up from 0, so -1 marks a binding that matches none yet.
    /// </summary>
    public int ControllerVersion { get; private set; } = -1;

    public int TargetCount => _targets.Count;

    /// <summary>Binds every clip of <paramref name="controller"/> to the transforms below <paramref name="root"/>.</summary>
    public void Bind(Transform root, AnimatorController? controller)
    {
        // Has to come before the lists are cleared: it puts the old targets back, so the rest pose
        // captured below is not a half-played animation pose.
        RestoreRestPose();
        _targets.Clear();
        _paths.Clear();
        _trackTargets.Clear();
        Controller = controller;
        ControllerVersion = controller?.Version ?? -1;
        if (controller is null)
            return;

        var masks = new List<ClipTrackKindMask>();
        foreach (var state in controller.States)
        {
            var clip = state.Clip;
            // States may share a clip, and its tracks need mapping once.
            if (clip is null || _trackTargets.ContainsKey(clip))
                continue;

            var map = new int[clip.Tracks.Count];
            for (var i = 0; i < map.Length; i++)
            {
                var track = clip.Tracks[i];
                // Tracks on the same path share a slot. Position on Hip, rotation on Hip and
                // rotation on Knee give the map 0, 0, 1, with two channels in the first mask and
                // one in the second.
                var index = _paths.IndexOf(track.Path);
                if (index < 0)
                {
                    var target = TransformPaths.Resolve(root, track.Path);
                    if (target is null)
                        Log.Warning("Animation clip {0}: no transform {1} below {2}", clip.Name, track.Path, root.SceneObject.Name);
                    // An unresolved path still takes a slot, holding null, which keeps the lists
                    // aligned and limits the warning to once per path and bind.
                    index = _paths.Count;
                    _paths.Add(track.Path);
                    _targets.Add(target);
                    masks.Add(ClipTrackKindMask.None);
                }

                masks[index] |= Mask(track.Kind);
                map[i] = index;
            }

            _trackTargets.Add(clip, map);
        }

        var n = _targets.Count;
        _animated = masks.ToArray();
        _rest = new Pose[n];
        _a = new Pose[n];
        _b = new Pose[n];
        for (var i = 0; i < n; i++)
        {
            var t = _targets[i];
            // The identity pose only fills the slot of a missing transform; it is never written
            // out.
            _rest[i] = t is null ? Pose.Identity : new Pose(t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
    }

    /// <summary>Samples the current state, blends the next one in by <paramref name="weight"/>, and writes the pose.</summary>
    public void Apply(in StatePlayback current, in StatePlayback next, bool blending, float weight)
    {
        if (_targets.Count == 0)
            return;

        Sample(current, _a);
        if (blending && next.State is not null)
        {
            Sample(next, _b);
            var w = Math.Clamp(weight, 0f, 1f);
            // Both buffers start from the rest pose, so a channel that one clip lacks fades to or
            // from rest. With a current value of 3, a rest value of 1 and a weight of 0.25, the
            // result is 2.5.
            for (var i = 0; i < _a.Length; i++)
                _a[i] = Pose.Blend(_a[i], _b[i], w);
        }

        for (var i = 0; i < _a.Length; i++)
        {
            var t = _targets[i];
            // A target can be destroyed after binding, so each write checks that it is alive.
            if (t is null || !t.IsAlive)
                continue;
            // The mask covers all clips, not just the playing one, so a channel this clip lacks is
            // set back to rest instead of keeping what an earlier state left there.
            var mask = _animated[i];
            if ((mask & ClipTrackKindMask.Position) != 0)
                t.LocalPosition = _a[i].Position;
            if ((mask & ClipTrackKindMask.Rotation) != 0)
                t.LocalRotation = _a[i].Rotation;
            if ((mask & ClipTrackKindMask.Scale) != 0)
                t.LocalScale = _a[i].Scale;
        }
    }

    /// <summary>Puts the driven transforms back to their rest pose (when unbinding or replacing the controller).</summary>
    public void RestoreRestPose()
    {
        // Does nothing on the first bind, when no targets exist yet.
        for (var i = 0; i < _targets.Count && i < _rest.Length; i++)
        {
            var t = _targets[i];
            if (t is null || !t.IsAlive)
                continue;
            var mask = _animated[i];
            if ((mask & ClipTrackKindMask.Position) != 0)
                t.LocalPosition = _rest[i].Position;
            if ((mask & ClipTrackKindMask.Rotation) != 0)
                t.LocalRotation = _rest[i].Rotation;
            if ((mask & ClipTrackKindMask.Scale) != 0)
                t.LocalScale = _rest[i].Scale;
        }
    }

    private void Sample(in StatePlayback playback, Pose[] into)
    {
        // Starting from rest means that a state without a clip, or with one not bound, holds the
        // rest pose.
        Array.Copy(_rest, into, _rest.Length);
        var clip = playback.State?.Clip;
        if (clip is null || !_trackTargets.TryGetValue(clip, out var map))
            return;

        var time = playback.SampleTime;
        var tracks = clip.Tracks;
        for (var i = 0; i < map.Length && i < tracks.Count; i++)
        {
            var track = tracks[i];
            // The reference makes the assignments below change the array element; a plain local
            // would be a copy of the struct.
            ref var pose = ref into[map[i]];
            switch (track.Kind)
            {
                case ClipTrackKind.Position:
                    pose.Position = track.Vector!.Evaluate(time);
                    break;
                case ClipTrackKind.Rotation:
                    pose.Rotation = track.Rotation!.Evaluate(time);
                    break;
                // Any other kind counts as scale, which must stay in step with Mask.
                default:
                    pose.Scale = track.Vector!.Evaluate(time);
                    break;
            }
        }
    }

    private static ClipTrackKindMask Mask(ClipTrackKind kind) => kind switch
    {
        ClipTrackKind.Position => ClipTrackKindMask.Position,
        ClipTrackKind.Rotation => ClipTrackKindMask.Rotation,
        _ => ClipTrackKindMask.Scale,
    };

    private struct Pose
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;

        public Pose(Vector3 position, Quaternion rotation, Vector3 scale)
        {
            Position = position;
            Rotation = rotation;
            Scale = scale;
        }

        public static Pose Identity => new(Vector3.Zero, Quaternion.Identity, Vector3.One);

        public static Pose Blend(in Pose a, in Pose b, float w) => new(
            Vector3.Lerp(a.Position, b.Position, w),
            Quaternion.Slerp(a.Rotation, b.Rotation, w),
            Vector3.Lerp(a.Scale, b.Scale, w));
    }
}
