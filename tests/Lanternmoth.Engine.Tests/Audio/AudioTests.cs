/*
 * Checks sound playback, clip loading and the music and sound switches without a real device.
 * World joins a Runtime to a SilentAudioOutput, which keeps voices, positions and volumes that can
 * be read back, and to in-memory preferences. Source then makes a configured AudioSource that
 * waits for Play. Stepping the runtime moves voices on and carries volume changes to them, so most
 * tests play, step and then ask the output about a source's Voice.
 */
using Lanternmoth.Engine.Audio;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Engine.Tests.Animation;

namespace Lanternmoth.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Exact in binary, so playback positions can be compared without a tolerance.
    /// </summary>
    private const double Frame = 0.125;

    /// <summary>
    /// Passing in preferences from an earlier world imitates a second start of the game on the same
    /// saved data.
    /// </summary>
    private static (Runtime rt, SilentAudioOutput output, MemoryPreferences prefs) World(MemoryPreferences? prefs = null)
    {
        var rt = new Runtime();
        var output = new SilentAudioOutput();
        prefs ??= new MemoryPreferences();
        rt.Services.Set<IAudioOutput>(output);
        rt.Prefs = prefs;
        return (rt, output, prefs);
    }

    /// <summary>
    /// The object is inactive while the fields are set, so activation sees the finished setup. With
    /// playOnAwake off, activating it starts nothing and the test decides when to play.
    /// </summary>
    private static AudioSource Source(Runtime rt, string clip, AudioCategory category = AudioCategory.Effect, bool loop = false)
    {
        var go = rt.CreateObject(clip);
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.category = category;
        s.loop = loop;
        s.playOnAwake = false;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void With_no_device_the_game_falls_back_to_silence_with_a_single_warning()
    {
        // A device can be missing in two ways, by the opener returning null or by throwing, and
        // both must end in the same fallback.
        foreach (var opener in new Func<IAudioOutput?>[] { () => null, () => throw new InvalidOperationException("no device") })
        {
            var log = new MemoryLogSink();
            var rt = new Runtime();
            rt.Log.AddSink(log);
            var output = AudioOutputs.OpenOrSilent(opener, rt.Log, ShippedContent.PathOf("sounds"));
            Assert.IsType<SilentAudioOutput>(output);
            rt.Services.Set(output);
            // Looping keeps the source playing through the 2.5 s of frames; a one-shot clip could
            // end and fail the IsPlaying check.
            var shoot = Source(rt, "shoot", loop: true);
            for (int i = 0; i < 20; i++)
            {
                shoot.Play();
                shoot.Pause();
                shoot.UnPause();
                rt.Step(Frame);
            }
            Assert.True(shoot.IsPlaying);
            // The one warning is for the failed opening. Twenty rounds of play, pause and resume
            // must add none.
            Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, log.Entries[0].Level);
        }
    }

    [Fact]
    public void An_opened_device_is_used_without_a_warning()
    {
        var log = new MemoryLogSink();
        var rt = new Runtime();
        rt.Log.AddSink(log);
        var device = new SilentAudioOutput();
        // The opened instance itself is handed back, not a wrapper, and a null sounds folder is
        // accepted.
        Assert.Same(device, AudioOutputs.OpenOrSilent(() => device, rt.Log, null));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Clips_are_the_files_in_the_sounds_folder_with_their_lengths()
    {
        var output = new SilentAudioOutput(ShippedContent.PathOf("sounds"));
        foreach (var name in new[] { "pop", "shoot", "coin", "win" })
        {
            var clip = output.LoadClip(name);
            Assert.NotNull(clip);
            Assert.InRange(clip!.Length, 0.05f, 1.5f);
        }
        Assert.Equal(0.12f, output.LoadClip("pop")!.Length, 3);
        // Loading a name twice gives the same clip object.
        Assert.Same(output.LoadClip("pop"), output.LoadClip("pop"));
        Assert.Null(output.LoadClip("Pop")); // names are exact
        // The file is there, but a name with path parts is not resolved, so clips are reached by
        // plain name only.
        Assert.Null(output.LoadClip("../sounds/pop"));
    }

    [Fact]
    public void An_ogg_file_s_length_is_its_last_granule_over_its_rate()
    {
        // Builds the least that the reader needs: a first page with the Vorbis header that holds
        // the sample rate, and a second page that holds the final granule.
        var bytes = new List<byte>();
        bytes.AddRange("OggS"u8.ToArray());
        // Completes a 28-byte page header, so the Vorbis packet starts where a page with one
        // segment entry would have it. The first page's granule stays zero, so reading that one
        // would give no length.
        bytes.AddRange(new byte[24]);
        bytes.AddRange("\u0001vorbis"u8.ToArray());
        bytes.AddRange(BitConverter.GetBytes(0)); // version
        bytes.Add(1); // channels
        bytes.AddRange(BitConverter.GetBytes(44100));
        bytes.AddRange(new byte[40]);
        bytes.AddRange("OggS"u8.ToArray());
        // Version and flag bytes, which put the granule at offset 6 of the page.
        bytes.AddRange(new byte[2]);
        bytes.AddRange(BitConverter.GetBytes(66150L)); // granule: 1.5 s of samples
        bytes.AddRange(new byte[20]);
        Assert.True(SoundFileInfo.TryOgg(bytes.ToArray(), out float seconds));
        // 66150 samples / 44100 per second = 1.5 s.
        Assert.Equal(1.5f, seconds);
        Assert.False(SoundFileInfo.TryWav(bytes.ToArray(), out _));
    }

    [Fact]
    public void A_clip_plays_once_on_real_time_loops_when_asked_and_pauses_where_it_is()
    {
        var (rt, output, _) = World();
        output.AddClip("blip", 0.5f);
        output.AddClip("theme", 0.5f);
        var blip = Source(rt, "blip");
        var theme = Source(rt, "theme", AudioCategory.Music, loop: true);
        blip.Play();
        theme.Play();
        // Two frames still move the voice to 0.25 s with the time scale at zero.
        rt.Time.TimeScale = 0f; // sound does not follow game time
        rt.StepFrames(2, Frame);
        Assert.True(blip.IsPlaying);
        Assert.Equal(0.25f, output.GetPosition(blip.Voice));

        blip.Pause();
        // Six frames are 0.75 s, longer than the whole clip, so a pause that let time run on would
        // end it.
        rt.StepFrames(6, Frame);
        Assert.True(blip.IsPaused);
        Assert.False(blip.IsPlaying);
        Assert.Equal(0.25f, output.GetPosition(blip.Voice));
        blip.UnPause();
        rt.Step(Frame);
        Assert.Equal(0.375f, output.GetPosition(blip.Voice));

        // From 0.375 s two more frames pass the 0.5 s end, so the one-shot finishes while the loop
        // goes on.
        rt.StepFrames(2, Frame);
        Assert.False(blip.IsPlaying);
        Assert.True(theme.IsPlaying);
        Assert.Equal(0.375f, output.GetPosition(theme.Voice)); // 11 frames: wrapped once

        theme.Stop();
        Assert.False(theme.IsPlaying);
        // Covers both ways a voice is given back: blip ran out by itself and theme was stopped.
        Assert.Equal(0, output.VoiceCount);
    }

    [Fact]
    public void Play_on_awake_plays_at_each_activation_and_deactivation_stops()
    {
        var (rt, output, _) = World();
        var go = rt.CreateObject("Music");
        go.SetActive(false);
        var music = go.AddComponent<AudioSource>();
        // This clip was never added, yet it plays: a silent output without a folder accepts
        // unknown names. playOnAwake is left at its default, which is on.
        music.clip = "LevelStartMusic";
        music.loop = true;
        go.SetActive(true);
        // No step lies between activation and this check, so playback begins within SetActive.
        Assert.True(music.IsPlaying);
        go.SetActive(false);
        Assert.False(music.IsPlaying);
        Assert.Equal(0, output.VoiceCount);
        go.SetActive(true);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_clip_that_cannot_be_loaded_warns_once_and_plays_nothing()
    {
        var rt = new Runtime();
        var log = new MemoryLogSink();
        rt.Log.AddSink(log);
        // With a real folder behind it the output refuses a name that has no file, which the
        // folderless one in World would not.
        rt.Services.Set<IAudioOutput>(new SilentAudioOutput(ShippedContent.PathOf("sounds")));
        var s = Source(rt, "kaboom");
        s.Play();
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Equal(new[] { "Audio clip could not be loaded: kaboom" }, log.Lines);
    }

    [Fact]
    public void The_switches_are_written_as_on_at_the_first_start_and_kept_after()
    {
        var (rt, _, prefs) = World();
        // The first use of the audio system writes the default switches, so it must come before
        // the kill.
        rt.Audio();
        // Reading from what survives a kill proves the defaults were flushed and not just held in
        // memory.
        var afterKill = prefs.SimulateKill(); // what was flushed
        Assert.Equal(1, afterKill.GetInt(SoundSettings.MusicKey));
        Assert.Equal(1, afterKill.GetInt(SoundSettings.SoundKey));

        afterKill.SetInt(SoundSettings.MusicKey, 0);
        afterKill.Flush();
        var (rt2, _, prefs2) = World(afterKill);
        Assert.False(rt2.Audio().Settings.MusicOn);
        Assert.True(rt2.Audio().Settings.SoundOn);
        // The second start found both keys, so it leaves nothing waiting to be written.
        Assert.False(prefs2.HasUnflushedChanges);
    }

    [Theory]
    // switch turned off, expected volume of the music source and of the effect source
    [InlineData(AudioCategory.Music, 0f, 0.8f)]
    [InlineData(AudioCategory.Effect, 0.5f, 0f)]
    public void A_switch_silences_its_category_only_and_turning_it_on_again_is_heard_at_once(
        AudioCategory off, float musicVolume, float effectVolume)
    {
        var (rt, output, prefs) = World();
        var music = Source(rt, "LevelStartMusic", AudioCategory.Music, loop: true);
        var pop = Source(rt, "pop", loop: true);
        // Two different volumes, so a switch acting on the wrong source, or restoring the wrong
        // value, is noticed.
        music.volume = 0.5f;
        pop.volume = 0.8f;
        music.Play();
        pop.Play();

        var iconsRoot = rt.CreateObject("Switch");
        var toggle = iconsRoot.AddComponent<SoundSwitch>();
        toggle.channel = off;
        toggle.onIcon = rt.CreateObject("On", iconsRoot.Transform);
        toggle.offIcon = rt.CreateObject("Off", iconsRoot.Transform);
        toggle.Toggle();
        Assert.False(toggle.IsOn);
        Assert.False(toggle.onIcon.ActiveSelf);
        Assert.True(toggle.offIcon.ActiveSelf);
        // The fallback is 1, so a key that was never written would fail here. The kill right after
        // Toggle also demands that the change is flushed at once.
        Assert.Equal(0, prefs.SimulateKill().GetInt(off == AudioCategory.Music ? SoundSettings.MusicKey : SoundSettings.SoundKey, 1));

        // Voices that are already playing take the new switch setting with the next step.
        rt.Step(Frame);
        Assert.Equal(musicVolume, output.GetVolume(music.Voice));
        Assert.Equal(effectVolume, output.GetVolume(pop.Voice));
        Assert.True(music.IsPlaying && pop.IsPlaying); // silenced, not stopped

        // Source makes an effect by default, so the category is changed before Play. No step
        // follows, which means the volume must be right from the start of the voice.
        var late = Source(rt, "coin");
        late.category = off;
        late.Play();
        Assert.Equal(0f, output.GetVolume(late.Voice)); // starts silent under a switch that is off

        toggle.Toggle();
        rt.Step(Frame);
        // The sources kept their own volumes while silenced, so both return to 0.5 and 0.8 without
        // being played again.
        Assert.Equal(0.5f, output.GetVolume(music.Voice));
        Assert.Equal(0.8f, output.GetVolume(pop.Voice));
    }

    [Fact]
    public void Advancing_allocates_nothing_while_sources_play()
    {
        var (rt, _, _) = World();
        var sources = new[] { Source(rt, "a", loop: true), Source(rt, "b", AudioCategory.Music, loop: true) };
        foreach (var s in sources) s.Play();
        var audio = rt.Audio();
        // A first advance before the count keeps one-time setup out of the measurement.
        audio.Advance(0.1f, 0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            // Alternating the volume puts the path that passes changes to the output under
            // measurement too, not just idle frames.
            sources[0].volume = i % 2 == 0 ? 0.5f : 1f;
            audio.Advance(1 / 60f, 1 / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a false pass, since sources that had stopped would allocate nothing
        // either.
        Assert.True(sources[0].IsPlaying && sources[1].IsPlaying);
    }
}
