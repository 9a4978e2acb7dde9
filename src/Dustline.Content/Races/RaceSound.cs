using Dustline.Content.Audio;
using Dustline.Content.Audio.Music;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.Physics;
using Dustline.Game.Race;
using Dustline.Game.Settings;
using Dustline.Game.State;

namespace Dustline.Content.Races;

/// <summary>Which cue a scene event plays.</summary>
public enum RaceCue { Start, Checkpoint, Boost, Fuel, Finish }

/// <summary>
/// A race scene's sound: the cue manager on the chase camera (the cues play where the player
/// hears them), with the cues wired to the scene's events, and the world's music.
/// </summary>
public static class RaceSound
{
    public const string CuesName = "RaceCues";
    public const string MusicName = "Music";

    /// <summary>The cue manager; a fuel run ends on the falling "run over" sting instead of the finish fanfare.</summary>
    public static GameSfxManager Cues(GameEngine engine, Transform listener, bool fuelRun)
    {
        var obj = engine.CreateObject(CuesName, listener);
        // Where nobody listens the cues still fire, with nothing to play.
        bool heard = !engine.Unseen;
        var cues = obj.AddComponent(new GameSfxManager
        {
            FuelPickup = heard ? GameCues.FuelPickup : null,
            BoostPickup = heard ? GameCues.BoostPickup : null,
            TTStart = heard ? GameCues.TimeTrialStart : null,
            TTCheckpoint = heard ? GameCues.Checkpoint : null,
            TTEnd = !heard ? null : fuelRun ? GameCues.RunEnd : GameCues.Finish,
            output = GameMixer.Effects(engine),
        });
        obj.AddComponent(new RunCueWatch { Cues = cues });
        return cues;
    }

    /// <summary>Plays <paramref name="cue"/> when the car takes the object (switches it off).</summary>
    public static void OnTaken(SceneObject obj, GameSfxManager cues, RaceCue cue) => obj.AddComponent(new TakenCue { Cues = cues, Cue = cue });

    /// <summary>Plays the finish cue when the car crosses the finish trigger.</summary>
    public static void OnFinish(SceneObject finish, GameSfxManager cues) => finish.AddComponent(new FinishCue { Cues = cues });

    /// <summary>The world's piece, looping through the music group.</summary>
    public static RaceMusic Music(GameEngine engine, Region region)
    {
        Func<AudioClip> piece = region switch
        {
            Region.Arctic => () => MusicPieces.Arctic,
            Region.Moon => () => MusicPieces.Moon,
            _ => () => MusicPieces.Desert,
        };
        var obj = engine.CreateObject(MusicName);
        obj.AddComponent(new AudioSource { Loop = true, OutputGroup = GameMixer.Music(engine), PlayOnAwake = false });
        return obj.AddComponent(new RaceMusic { Piece = piece });
    }

    internal static void Play(GameSfxManager cues, RaceCue cue)
    {
        switch (cue)
        {
            case RaceCue.Start: cues.TTStartSFX(); break;
            case RaceCue.Checkpoint: cues.CheckpointSFX(); break;
            case RaceCue.Boost: cues.BoostSFX(); break;
            case RaceCue.Fuel: cues.FuelSFX(); break;
            case RaceCue.Finish: cues.TTEndSFX(); break;
        }
    }
}

/// <summary>Plays a cue when its object is switched off by play (a checkpoint passed, a pickup taken), not when the scene is torn down.</summary>
public sealed class TakenCue : Behaviour
{
    public GameSfxManager? Cues;
    public RaceCue Cue;

    private bool started;

    protected override void OnStart() => started = true;

    protected override void OnDisable()
    {
        if (!started || Object.ActiveInHierarchy || Object.IsDestroyed || Cues is null || Cues.IsDestroyed) return;
        RaceSound.Play(Cues, Cue);
    }
}

/// <summary>Plays the finish cue once, when the car first touches the finish trigger.</summary>
public sealed class FinishCue : Behaviour
{
    public GameSfxManager? Cues;

    private bool played;

    protected override void OnTriggerEnter(Collider other)
    {
        if (played || !other.Object.CompareTag(Tags.Player) || Cues is null) return;
        played = true;
        RaceSound.Play(Cues, RaceCue.Finish);
    }
}

/// <summary>
/// Plays the start cue when the run starts (the car's race timer or fuel clock switches on) and,
/// in a fuel run, the end cue when the fuel runs out.
/// </summary>
public sealed class RunCueWatch : Behaviour
{
    public GameSfxManager? Cues;

    private bool running;
    private bool emptied;

    protected override void OnUpdate()
    {
        if (Cues is null) return;
        var car = Engine.Objects.FindWithTag(Tags.Player);
        if (car is null) return;
        var timer = car.GetComponent<TTender>();
        var fuel = car.GetComponent<FuelTimeController>();
        bool on = (timer?.Enabled ?? false) || (fuel?.Enabled ?? false);
        if (on && !running) Cues.TTStartSFX();
        running = on;
        if (fuel is { Enabled: true })
        {
            bool empty = fuel.timer <= 0f;
            if (empty && !emptied) Cues.TTEndSFX();
            emptied = empty;
        }
    }
}

/// <summary>
/// Plays the world's music while the scene lasts. A piece takes a second to compose the first
/// time, so it is composed off the main thread and starts when it is ready. When the menu's
/// music, which outlives the scene, already plays this piece it is left to play on; a menu piece
/// of another kind is silenced meanwhile and heard again when the scene ends.
/// </summary>
public sealed class RaceMusic : Behaviour
{
    /// <summary>The world's piece (composed on first use).</summary>
    public Func<AudioClip>? Piece;

    private AudioSource? source;
    private AudioSource? silencedMenuMusic;
    private Task<AudioClip>? composing;
    private bool settled;
    private readonly List<PlayMusic> players = new();

    /// <summary>The source the world's piece is heard from: this scene's, or the menu's already playing it; null until ready.</summary>
    public AudioSource? Playing { get; private set; }

    protected override void OnStart()
    {
        source = GetComponent<AudioSource>();
        // Composing takes a second or more: its own thread, not a pool thread the rest must wait for.
        if (Piece != null) composing = Task.Factory.StartNew(Piece, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    protected override void OnUpdate()
    {
        if (settled || composing is not { IsCompleted: true } task) return;
        settled = true;
        if (!task.IsCompletedSuccessfully || source is null) return;
        var clip = task.Result;
        players.Clear();
        Engine.Objects.FindAll(players);
        foreach (var p in players)
        {
            if (p.MusicSource is not { IsPlaying: true, Mute: false } menu || ReferenceEquals(menu, source)) continue;
            if (ReferenceEquals(menu.Clip, clip))
            {
                Playing = menu;
                return;
            }
            menu.Mute = true;
            silencedMenuMusic = menu;
        }
        source.Clip = clip;
        source.Play();
        Playing = source;
    }

    protected override void OnDestroy()
    {
        if (silencedMenuMusic is { IsDestroyed: false }) silencedMenuMusic.Mute = false;
    }
}
