namespace Lanternmoth.Engine.Animation;

/// <summary>Tracks of visual properties over time, played once (holding its last frame) or looped.</summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] _tracks;
    private readonly AnimationClipEvent[] _events;

    public AnimationClip(string name, IReadOnlyList<AnimationTrack> tracks, bool loop = false, float? length = null,
        IReadOnlyList<AnimationClipEvent>? events = null)
    {
        Name = name;
        Loop = loop;
        _tracks = tracks.ToArray();
        _events = events?.OrderBy(e => e.Time).ToArray() ?? Array.Empty<AnimationClipEvent>();
        float end = 0f;
        foreach (var t in _tracks) end = MathF.Max(end, t.EndTime);
        foreach (var e in _events) end = MathF.Max(end, e.Time);
        Length = length ?? end;
    }

    public string Name { get; }

    /// <summary>Seconds; a looping clip repeats after this long, a one-shot clip is over.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationClipEvent> Events => _events;

    /// <summary>Where in the clip a state's running time falls: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(float stateTime)
    {
        if (Loop) return Length > 0f ? MathX.Repeat(stateTime, Length) % Length : 0f;
        return MathF.Min(stateTime, Length);
    }

    /// <summary>The pose at a time into the clip; properties without a track keep their identity value.</summary>
    public AnimationPose Sample(float localTime)
    {
        var pose = AnimationPose.Identity;
        float alpha = 1f;
        foreach (var track in _tracks)
        {
            var v = track.Sample(localTime);
            switch (track.Property)
            {
                case AnimationProperty.Position: pose.Position = new(v.X, v.Y); break;
                case AnimationProperty.Scale: pose.Scale = new(v.X, v.Y); break;
                case AnimationProperty.Rotation: pose.Rotation = v.X; break;
                case AnimationProperty.Color: pose.Color = v; break;
                case AnimationProperty.Alpha: alpha = v.X; break;
            }
        }
        pose.Color.W *= alpha;
        return pose;
    }
}
