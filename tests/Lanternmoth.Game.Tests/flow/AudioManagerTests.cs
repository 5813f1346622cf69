/*
 * Runs an AudioManager on a headless runtime with a silent output and checks what its calls do to
 * sources, voices and volumes. Make builds a new runtime, output and log for each call from rows
 * of name and clip, so tests share no state. A test then calls the manager by row name and steps
 * frames, because positions and switched volumes are read after time has moved on. Results are
 * read at three levels: the manager's dictionaries, the AudioSource components and the output's
 * voices.
 */
using Lanternmoth.Engine;
using Lanternmoth.Engine.Audio;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Game.Tests.flow;

/// <summary>The scene's sound table: the sources it makes, the four operations on them, and the player's switches.</summary>
public class AudioManagerTests
{
    /// <summary>
    /// At 0.1 s a step, the three frames after Resume account for the 0.3 that the position check
    /// adds.
    /// </summary>
    private const double Frame = 0.1;

    private sealed record Rig(Runtime Rt, SilentAudioOutput Output, MemoryLogSink Log, AudioManager Manager);

    private static Rig Make(params (string Name, string Clip)[] rows)
    {
        var rt = new Runtime();
        var output = new SilentAudioOutput();
        // Rows may repeat a clip, so Distinct registers it once; the rows themselves reach the
        // manager with their duplicates.
        foreach (var clip in rows.Select(r => r.Clip).Distinct()) output.AddClip(clip, 2f);
        // Registered before the manager exists, so the sources it makes play through this output
        // and tests can read their voices from it.
        rt.Services.Set<IAudioOutput>(output);
        var log = new MemoryLogSink();
        rt.Log.AddSink(log);
        // The table and volumes are set only after AddComponent, so the batch holds start-up back
        // until EndBatch; without it the manager would wake with no rows to build sources from.
        rt.BeginBatch();
        var go = rt.CreateObject("Audio");
        var manager = go.AddComponent<AudioManager>();
        manager.backgroundMusicVolume = 0.3f;
        manager.soundEffectsVolume = 0.8f;
        manager.audioClips = rows.Select(r => new AudioClipInfo { name = r.Name, clip = r.Clip }).ToList();
        rt.EndBatch();
        return new Rig(rt, output, log, manager);
    }

    [Fact]
    public void Three_rows_sharing_a_name_make_two_sources_the_first_row_winning()
    {
        // The two Hit rows name different clips, so the checks for pop below tell a first-row rule
        // from a last-row rule.
        var rig = Make(("Hit", "pop"), ("LevelStartMusic", "music"), ("Hit", "coin"));

        var t = rig.Manager.Transform;
        var children = Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject).ToList();
        Assert.Equal(["Hit", "LevelStartMusic"], children.Select(c => c.Name));
        var hit = children[0].GetComponent<AudioSource>()!;
        var music = children[1].GetComponent<AudioSource>()!;
        Assert.Equal(("pop", 0.8f, AudioCategory.Effect), (hit.clip, hit.volume, hit.category));
        Assert.Equal(("music", 0.3f, AudioCategory.Music), (music.clip, music.volume, music.category));
        Assert.Equal(["Hit", "LevelStartMusic"], rig.Manager.audioSourceDict.Keys);
        Assert.Equal("pop", rig.Manager.audioDict["Hit"]);
        // Nothing loops and nothing plays until asked.
        Assert.All(new[] { hit, music }, s => Assert.False(s.loop || s.IsPlaying));
        // The dropped duplicate row is not reported: no warning is expected for it.
        Assert.Empty(rig.Log.Entries);
    }

    [Fact]
    public void Pause_then_resume_continues_the_clip_from_where_it_was_paused()
    {
        var rig = Make(("Hit", "pop"));
        var source = rig.Manager.audioSourceDict["Hit"];
        rig.Manager.Play("Hit");
        rig.Rt.StepFrames(5, Frame);
        rig.Manager.Pause("Hit");
        // Read after Pause, so the five frames that follow must leave this position unchanged.
        float at = rig.Output.GetPosition(source.Voice);
        rig.Rt.StepFrames(5, Frame);
        Assert.True(source.IsPaused);
        Assert.Equal(at, rig.Output.GetPosition(source.Voice));

        rig.Manager.Resume("Hit");
        rig.Rt.StepFrames(3, Frame);
        Assert.True(source.IsPlaying);
        // A restart would put the position near 0.3; only a true resume lands 0.3 past the paused
        // one. Three decimals allow for float sums.
        Assert.Equal(at + 0.3f, rig.Output.GetPosition(source.Voice), 3);
        rig.Manager.Stop("Hit");
        Assert.False(source.IsPlaying || source.IsPaused);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("Stop")]
    [InlineData("Pause")]
    [InlineData("Resume")]
    public void A_name_the_table_lacks_warns_and_plays_nothing(string operation)
    {
        var rig = Make(("LevelStartMusic", "music"));
        // The name differs from the row only in case, which shows that the lookup is
        // case-sensitive. Renaming one of the four methods means changing its InlineData string
        // too, since GetMethod would return null.
        typeof(AudioManager).GetMethod(operation)!.Invoke(rig.Manager, ["levelstartmusic"]);

        var entry = Assert.Single(rig.Log.Entries);
        Assert.Equal((LogLevel.Warning, "Audio clip not found: levelstartmusic"), (entry.Level, entry.Line));
        Assert.Equal(0, rig.Output.VoiceCount);
    }

    [Fact]
    public void Several_clips_play_at_once_each_on_its_own_source()
    {
        var rig = Make(("Shot", "shoot"), ("Bucket", "pop"), ("LevelStartMusic", "music"));
        foreach (var name in new[] { "Shot", "Bucket", "LevelStartMusic" }) rig.Manager.Play(name);
        rig.Rt.StepFrames(2, Frame);

        Assert.Equal(3, rig.Output.VoiceCount);
        Assert.All(rig.Manager.audioSourceDict.Values, s => Assert.True(s.IsPlaying));
        // Three distinct voices rule out a voice being reused, which a count of playing sources
        // alone would not show.
        Assert.Equal(3, rig.Manager.audioSourceDict.Values.Select(s => s.Voice).Distinct().Count());
    }

    public static TheoryData<bool, bool> Switches => new() { { true, true }, { false, true }, { true, false }, { false, false } };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_music_switch_silences_exactly_the_music_and_the_sound_switch_the_rest(bool musicOn, bool soundOn)
    {
        var rig = Make(("Shot", "shoot"), ("LevelStartMusic", "music"));
        var settings = rig.Rt.Audio().Settings;
        rig.Manager.Play("Shot");
        rig.Manager.Play("LevelStartMusic");
        // Switched after both clips have started, so the step below has to carry the change to
        // voices already playing.
        settings.MusicOn = musicOn;
        settings.SoundOn = soundOn;
        rig.Rt.StepFrames(1, Frame);

        var shot = rig.Manager.audioSourceDict["Shot"];
        var music = rig.Manager.audioSourceDict["LevelStartMusic"];
        Assert.Equal(soundOn ? 0.8f : 0f, rig.Output.GetVolume(shot.Voice));
        Assert.Equal(musicOn ? 0.3f : 0f, rig.Output.GetVolume(music.Voice));
        // Silenced, not stopped: switching back on is heard at once.
        Assert.True(shot.IsPlaying && music.IsPlaying);
        // The switches are stored as 1 or 0, and setting the property is enough: the test makes no
        // separate save call.
        Assert.Equal((musicOn ? 1 : 0, soundOn ? 1 : 0), (rig.Rt.Prefs.GetInt("music_on"), rig.Rt.Prefs.GetInt("sound_on")));
    }
}
