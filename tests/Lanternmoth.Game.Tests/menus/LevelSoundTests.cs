/*
 * Plays shipped scenes with a recording audio output and checks which clips each moment asks for.
 * Load hands the scene a RecordingOutput through the runtime's services; it notes the name of
 * every clip played and passes the call on to a SilentAudioOutput, which keeps the state of the
 * voices. A test then scripts input, advances frames with Play, and reads Played for what was
 * heard or Inner for how loud a voice is. Played fills from the first frame on, so its counts
 * cover the whole run so far.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Audio;
using Lanternmoth.Game.Tests.Content;
using Lanternmoth.Game.Tests.level;
using Lanternmoth.Game.Tests.levels;

namespace Lanternmoth.Game.Tests.menus;

/// <summary>The shipped scenes' sound: what each moment of play is heard as, through the scene's AudioManager.</summary>
[Collection(SceneSingletons.Name)]
public class LevelSoundTests
{
    /// <summary>A silent output that remembers every clip it was asked to play.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        private readonly SilentAudioOutput _inner = new(Path.Combine(ShippedContent.Root, "sounds"));

        /// <summary>
        /// Clip names in the order of the Play calls, with repeats kept, which is what lets the
        /// tests count stars, shots and clicks.
        /// </summary>
        public List<string> Played { get; } = new();

        /// <summary>
        /// Gives tests GetVolume, which this wrapper does not forward itself.
        /// </summary>
        public SilentAudioOutput Inner => _inner;

        public AudioClip? LoadClip(string name) => _inner.LoadClip(name);

        /// <summary>
        /// Only the name is recorded, so a clip started at volume 0 still counts as played and a
        /// looping clip counts once per call.
        /// </summary>
        public AudioVoice Play(AudioClip clip, float volume, bool loop)
        {
            Played.Add(clip.Name);
            return _inner.Play(clip, volume, loop);
        }

        public void Stop(AudioVoice voice) => _inner.Stop(voice);

        public void Pause(AudioVoice voice) => _inner.Pause(voice);

        public void Resume(AudioVoice voice) => _inner.Resume(voice);

        public void SetVolume(AudioVoice voice, float volume) => _inner.SetVolume(voice, volume);

        public AudioVoiceState GetState(AudioVoice voice) => _inner.GetState(voice);

        public void Update(float deltaTime) => _inner.Update(deltaTime);

        public void Dispose() => _inner.Dispose();
    }

    private static (ShippedLevel Level, RecordingOutput Output) Load(string scene)
    {
        var output = new RecordingOutput();
        var level = new ShippedLevel(scene, prepare: rt => rt.Services.Set<IAudioOutput>(output));
        return (level, output);
    }

    /// <summary>
    /// Reads the scene list as plain text: brackets come off the ends, commas split it, and each
    /// name loses its quotes, so ["Level01", "Level02"] gives Level01 and Level02. This holds for a
    /// flat array of names without commas in them.
    /// </summary>
    public static TheoryData<string> Scenes => new(File.ReadAllText(Path.Combine(ShippedContent.Root, "scenes.json"))
        .Trim('[', ']', ' ', '\n', '\r').Split(',').Select(n => n.Trim().Trim('"')));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_has_an_audio_manager_whose_clips_are_shipped(string scene)
    {
        var (level, output) = Load(scene);
        level.Play(3);
        var managers = level.Rt.FindAll<AudioManager>();
        var manager = Assert.Single(managers);
        // Checked first because the lookup by this key further down would throw if it were
        // missing.
        Assert.Contains(AudioManager.LevelStartMusic, manager.audioDict.Keys);
        foreach (var (name, clip) in manager.audioDict)
            Assert.True(output.LoadClip(clip) is not null, $"{scene}: '{name}' plays '{clip}', which content/sounds lacks");
        Assert.Contains(output.Played, c => c == manager.audioDict[AudioManager.LevelStartMusic]);
        Assert.DoesNotContain(level.Log.Lines, l => l.StartsWith(AudioManager.NotFoundLine, StringComparison.Ordinal));
    }

    [Fact]
    public void A_won_level_is_heard_from_its_opening_to_the_coins()
    {
        var (level, output) = Load("Level03");
        var solution = Solution.Read("Level03");
        foreach (var piece in solution.Pieces) level.Place(piece);
        level.Script(solution.Input);
        level.Play(solution.Frames);

        Assert.True(level.Level.isLevelCompleted);
        // Filters the expected list by what was played, so all seven names come through only if
        // each clip was heard at least once; their order in Played is not compared.
        Assert.Equal(["level_start", "music_loop", "shoot", "pop", "star", "win", "coin"],
            new[] { "level_start", "music_loop", "shoot", "pop", "star", "win", "coin" }.Where(output.Played.Contains));
        Assert.Equal(3, output.Played.Count(c => c == "star"));
        // One shot sound per ball: a doubled or dropped clip would break the equality.
        Assert.Equal(level.Level.ballsFired, output.Played.Count(c => c == "shoot"));
        Assert.DoesNotContain("fail", output.Played);
    }

    [Fact]
    public void A_failed_level_is_heard_cutting_balls_and_failing()
    {
        var (level, output) = Load("Level03");
        // The winning input without the winning pieces: the solution's walls are not placed, so
        // the same shots end in a failure.
        level.Script(Solution.Read("Level03").Input);
        level.PlayUntilDecided(2000);
        level.Play(2);

        Assert.True(level.Level.IsLevelFailed);
        Assert.Contains("saw_cut", output.Played);
        Assert.Contains("fail", output.Played);
        Assert.DoesNotContain("win", output.Played);
    }

    [Fact]
    public void A_wall_is_heard_when_grabbed_and_let_go_and_a_button_when_clicked()
    {
        var (level, output) = Load("Level02");
        var wall = level.Find("Slider").Transform.Position;
        level.Pointer.Add(5, PointerEventKind.Down, new Vector2(wall.X, wall.Y));
        level.Pointer.Add(10, PointerEventKind.Move, new Vector2(wall.X - 0.5f, wall.Y));
        level.Pointer.Add(15, PointerEventKind.Up, new Vector2(wall.X - 0.5f, wall.Y));
        level.Play(20);
        // Compares the whole filtered sequence, so each clip must be heard exactly once and the
        // grab must come before the release.
        Assert.Equal(["grab", "release"], output.Played.Where(c => c is "grab" or "release"));

        level.Tap("HUD/Pause");
        Assert.Single(output.Played, c => c == "button");
        level.Play(30);
        level.Tap("Menus/Overlay/Pause/Levels");
        level.Play(30);
        // The level tiles are made when the card opens, and click too.
        level.Tap("Menus/Overlay/Levels/Grid/Level01");
        // Played is cumulative: HUD/Pause, Levels and the Level01 tile make three clicks.
        Assert.Equal(3, output.Played.Count(c => c == "button"));
    }

    [Fact]
    public void The_music_switch_silences_the_music_loop_and_the_opening_but_not_the_shots()
    {
        var (level, output) = Load("Level01");
        level.Rt.Prefs.SetInt("music_on", 0);
        level.Pointer.Add(10, PointerEventKind.Down, new Vector2(0f, 3f));
        level.Play(20);

        var music = level.Find("Music").GetComponent<AudioSource>()!;
        var opening = level.Find("Audio/LevelStartMusic").GetComponent<AudioSource>()!;
        var shot = level.Find("Audio/Shot").GetComponent<AudioSource>()!;
        // The switch works through volume: the muted sources go on playing at 0, so IsPlaying
        // alone could not tell them from the shot.
        Assert.True(music.IsPlaying && opening.IsPlaying && shot.IsPlaying);
        Assert.Equal((0f, 0f), (output.Inner.GetVolume(music.Voice), output.Inner.GetVolume(opening.Voice)));
        Assert.Equal(0.7f, output.Inner.GetVolume(shot.Voice), 3);
    }
}
