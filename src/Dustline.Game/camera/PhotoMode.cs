using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Menus;
using Dustline.Game.Localization;

namespace Dustline.Game.Cameras;

/// <summary>
/// Photo mode, in a race or a replay: the game stands still, the interface goes, and a camera of
/// its own flies within <see cref="Tether"/> metres of the car, never into the ground or through
/// what stands in its way; the lens widens and narrows; a photo is saved as a PNG in the player's
/// pictures folder, and a message names the file (or says why it could not be written, and
/// nothing else happens). Keys: WASD, Q and E fly, dragging the mouse looks, the wheel or Up and
/// Down change the lens, Enter or Space saves, H hides the photo panel, Escape or P closes (in a
/// race P opens it, or the pause panel's Photo, unless the player has given P to an action).
/// Gamepad: the sticks fly and look, the shoulders go down and up, the d-pad's up and down
/// change the lens, A saves, Y hides the panel, B or Back closes.
/// </summary>
public sealed class PhotoMode : Behaviour
{
    /// <summary>Furthest the camera goes from the car, metres.</summary>
    public const float Tether = 30f;

    public const float MinFieldOfView = 15f, MaxFieldOfView = 100f;

    /// <summary>Seconds a message about a photo stays up.</summary>
    public const float MessageSeconds = 5f;

    /// <summary>The first words of a photo's file name.</summary>
    public const string FilePrefix = "dustline";

    /// <summary>The car photographed; the race's player car when left empty.</summary>
    public Transform? subject;

    /// <summary>The photo panel's own canvas, which stays while every other one is hidden.</summary>
    public Canvas? canvas;

    /// <summary>The panel with the lens and the buttons.</summary>
    public SceneObject? panel;

    /// <summary>The lens slider, in degrees.</summary>
    public Slider? lens;

    /// <summary>Where the message about a photo shows, and its label.</summary>
    public SceneObject? messageBox;
    public Text? message;

    /// <summary>What else the interface shows in the world and goes for a photo (a race's direction arrow).</summary>
    public SceneObject?[] hideWhileOpen = Array.Empty<SceneObject?>();

    /// <summary>Opens with P or the gamepad's Back button (a race's own key; the theatre opens it itself).</summary>
    public bool openWithKey = true;

    /// <summary>Where photos go; the player's pictures folder when left empty.</summary>
    public string? folder;

    /// <summary>Raised as it opens and closes.</summary>
    public event Action<bool>? Toggled;

    private readonly FreeFlight flight = new() { Speed = 6f };
    private readonly List<Camera> cameras = new();
    private readonly List<Camera> switchedOff = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> hidden = new();
    private readonly List<SceneObject> hiddenObjects = new();
    private Camera? photoCamera;
    private Terrain? terrain;
    private RigidBody? subjectBody;
    private GamepadButtons lastPad;
    private bool dragging;
    private float savedTimeScale = 1f;
    private bool audioWasPaused;
    private bool pausePanelWasOpen;
    private bool capturing;
    private Action<string, string?>? onPicture;
    private bool panelHidden;
    private float messageLeft;
    private long openedFrame = -1;
    private Action<float>? onLens;

    public bool IsOpen { get; private set; }

    /// <summary>The lens, degrees.</summary>
    public float FieldOfView { get; private set; } = 60f;

    /// <summary>The photo camera's place while open.</summary>
    public Vector3 CameraPosition => flight.Position;

    /// <summary>The file of the last photo asked for.</summary>
    public string? LastFile { get; private set; }

    /// <summary>The last message shown about a photo.</summary>
    public string LastMessage { get; private set; } = "";

    protected override void OnCreate()
    {
        onLens = v => FieldOfView = Math.Clamp(v, MinFieldOfView, MaxFieldOfView);
        lens?.OnValueChanged.AddListener(onLens);
        panel?.SetActive(false);
        messageBox?.SetActive(false);
    }

    protected override void OnEnable()
    {
        onPicture ??= OnPicture;
        Engine.Screen.PlayerScreenshotDone += onPicture;
    }

    protected override void OnDisable()
    {
        if (onPicture != null) Engine.Screen.PlayerScreenshotDone -= onPicture;
        if (IsOpen) Close();
    }

    protected override void OnUpdate()
    {
        float dt = MathF.Min(Time.UnscaledDeltaTime, Time.MaxDeltaTime);
        if (messageLeft > 0f)
        {
            messageLeft -= dt;
            if (messageLeft <= 0f) messageBox?.SetActive(false);
        }
        if (capturing && !Engine.Screen.HasPendingPlayerScreenshot)
        {
            // The frame the photo was of has been drawn and taken: the panel comes back.
            capturing = false;
            if (!panelHidden) panel?.SetActive(true);
        }
        var pad = Input.Gamepad.Connected ? Input.Gamepad : default;
        var went = pad.Buttons & ~lastPad;
        lastPad = pad.Buttons;
        if (!IsOpen)
        {
            if (openWithKey && OpenKeyPressed(went)) Open();
            return;
        }
        // The key that opened it (here, or in the replay's controls) does not close it again.
        if (Time.FrameCount == openedFrame) return;
        if (Input.GetButtonDown(InputMapper.Cancel) || Input.GetKeyDown(Key.P) || (went & GamepadButtons.Back) != 0)
        {
            Close();
            return;
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || (went & GamepadButtons.South) != 0) TakePhoto();
        if (Input.GetKeyDown(Key.H) || (went & GamepadButtons.North) != 0) HidePanel(!panelHidden);

        float lensStep = -Input.MouseScrollDelta * 3f;
        if (Input.GetKey(Key.Up) || pad.IsHeld(GamepadButtons.DpadUp)) lensStep -= 30f * dt;
        if (Input.GetKey(Key.Down) || pad.IsHeld(GamepadButtons.DpadDown)) lensStep += 30f * dt;
        if (lensStep != 0f) SetFieldOfView(FieldOfView + lensStep);
        flight.Fly(Physics, terrain, Steering(pad, dt), dt, (Focus(), Tether), subjectBody);
    }

    protected override void OnLateUpdate()
    {
        if (!IsOpen || photoCamera is null) return;
        // The car may have been put elsewhere (a replay's seek): the camera stays in reach of it.
        flight.Keep(Physics, terrain, (Focus(), Tether), subjectBody);
        photoCamera.Transform.SetPositionAndRotation(flight.Position, flight.Rotation);
        photoCamera.FieldOfView = FieldOfView;
    }

    /// <summary>Opens photo mode where the view is now.</summary>
    public void Open()
    {
        if (IsOpen) return;
        var car = subject ?? Engine.Objects.FindWithTag(State.Tags.Player)?.Transform;
        if (car is null) return;
        subjectBody = car.Object.GetComponent<RigidBody>();
        terrain = Engine.Objects.FindFirst<Terrain>();
        var view = Engine.Rendering.MainCamera;
        EnsureCamera();
        FieldOfView = Math.Clamp(view?.FieldOfView ?? 60f, MinFieldOfView, MaxFieldOfView);
        var from = view?.Transform.Position ?? car.Position - car.Forward * 6f + Vector3.UnitY * 2.5f;
        var look = view?.Transform.Rotation ?? EulerMath.LookRotation(car.Position - from, Vector3.UnitY);
        flight.Start(Physics, terrain, CameraClearance.Tether(car.Position, from, Tether), look, subjectBody);

        IsOpen = true;
        openedFrame = Time.FrameCount;
        Pause();
        cameras.Clear();
        Engine.Objects.FindAll(cameras);
        switchedOff.Clear();
        foreach (var c in cameras)
        {
            if (c == photoCamera || !c.Enabled) continue;
            c.Enabled = false;
            switchedOff.Add(c);
        }
        photoCamera!.Enabled = true;
        photoCamera.Transform.SetPositionAndRotation(flight.Position, flight.Rotation);
        photoCamera.FieldOfView = FieldOfView;
        HideInterface();
        panelHidden = false;
        panel?.SetActive(true);
        lens?.SetValueWithoutNotify(FieldOfView);
        if (Engine.Objects.FindFirst<Pause2>() is { } pause) pause.CancelOwner = this;
        Toggled?.Invoke(true);
    }

    /// <summary>Closes photo mode: the views, the interface and the game as they were.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        panel?.SetActive(false);
        if (photoCamera != null) photoCamera.Enabled = false;
        foreach (var c in switchedOff)
            if (!c.IsDestroyed) c.Enabled = true;
        switchedOff.Clear();
        foreach (var c in hidden)
            if (!c.IsDestroyed) c.Enabled = true;
        hidden.Clear();
        foreach (var o in hiddenObjects)
            if (!o.IsDestroyed) o.SetActive(true);
        hiddenObjects.Clear();
        Engine.UI.GuiHidden = false;
        if (Engine.Objects.FindFirst<Pause2>() is { } pause && pause.CancelOwner == this) pause.CancelOwner = null;
        Resume();
        Toggled?.Invoke(false);
    }

    /// <summary>Saves the view as a PNG in the pictures folder (the next drawn frame, without the panel).</summary>
    public void TakePhoto()
    {
        if (!IsOpen || capturing) return;
        string where = folder ?? PictureFolder.DefaultPath();
        string path;
        try
        {
            Directory.CreateDirectory(where);
            path = PictureFolder.NewFile(where, FilePrefix, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Say(string.Format(Tr("The photo could not be saved: {0}"), e.Message));
            return;
        }
        LastFile = path;
        capturing = true;
        panel?.SetActive(false);
        messageBox?.SetActive(false);
        Engine.Screen.CapturePlayerScreenshot(path);
    }

    /// <summary>Shows or hides the photo panel (a photo never has it in).</summary>
    public void HidePanel(bool hide)
    {
        panelHidden = hide;
        panel?.SetActive(!hide && !capturing);
    }

    /// <summary>Puts the camera at a pose, within its tether of the car and clear of the ground.</summary>
    public void PlaceCamera(Vector3 position, Quaternion rotation)
    {
        if (!IsOpen) return;
        flight.Start(Physics, terrain, CameraClearance.Tether(Focus(), position, Tether), rotation, subjectBody);
    }

    public void SetFieldOfView(float degrees)
    {
        FieldOfView = Math.Clamp(degrees, MinFieldOfView, MaxFieldOfView);
        lens?.SetValueWithoutNotify(FieldOfView);
    }

    private Vector3 Focus()
    {
        var car = subject ?? Engine.Objects.FindWithTag(State.Tags.Player)?.Transform;
        return (car?.Position ?? flight.Position) + Vector3.UnitY * 0.8f;
    }

    // P and the pad's Back open it, unless the player has given one of them to a driving action.
    private bool OpenKeyPressed(GamepadButtons went)
    {
        var bindings = Input.Bindings;
        return Input.GetKeyDown(Key.P) && bindings.Find(Key.P) is null
            || (went & GamepadButtons.Back) != 0 && bindings.Find(PadControl.Back) is null;
    }

    private FlightInput Steering(GamepadState pad, float dt)
    {
        // The press's own frame does not turn: the pointer may have just come into the window.
        bool pressed = Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1);
        if (pressed) dragging = !Engine.UI.IsPointerOverUI(Input.MousePosition);
        if (!Input.GetMouseButton(0) && !Input.GetMouseButton(1)) dragging = false;
        var mouse = dragging && !pressed ? Input.MouseDelta * 0.2f : Vector2.Zero;
        var move = Vector3.Zero;
        if (Input.GetKey(Key.W)) move.Z += 1f;
        if (Input.GetKey(Key.S)) move.Z -= 1f;
        if (Input.GetKey(Key.D)) move.X += 1f;
        if (Input.GetKey(Key.A)) move.X -= 1f;
        if (Input.GetKey(Key.E) || pad.IsHeld(GamepadButtons.RightShoulder)) move.Y += 1f;
        if (Input.GetKey(Key.Q) || pad.IsHeld(GamepadButtons.LeftShoulder)) move.Y -= 1f;
        move += new Vector3(Dead(pad.LeftX), 0f, Dead(pad.LeftY));
        // A narrow lens turns slowly, so aiming stays steady.
        float turn = FieldOfView / 60f;
        float yaw = (mouse.X + Dead(pad.RightX) * 90f * dt) * turn;
        float pitch = (-mouse.Y - Dead(pad.RightY) * 90f * dt) * turn;
        bool fast = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        return new FlightInput(move, yaw, pitch, fast);
    }

    private void Pause()
    {
        savedTimeScale = Time.TimeScale;
        audioWasPaused = Engine.Audio.Paused;
        var pause = Engine.Objects.FindFirst<Pause2>();
        pausePanelWasOpen = pause is { IsPaused: true };
        // From the pause panel: it steps aside for the photo and comes back after.
        if (pausePanelWasOpen) Engine.Objects.FindFirst<ShowPanelsExt>()?.HidePausePanel();
        Time.TimeScale = 0f;
        Engine.Audio.Paused = true;
    }

    private void Resume()
    {
        if (pausePanelWasOpen)
        {
            Engine.Objects.FindFirst<ShowPanelsExt>()?.ShowPausePanel();
            return;
        }
        Time.TimeScale = savedTimeScale;
        Engine.Audio.Paused = audioWasPaused;
    }

    private void HideInterface()
    {
        canvases.Clear();
        Engine.Objects.FindAll(canvases);
        hidden.Clear();
        foreach (var c in canvases)
        {
            if (c == canvas || !c.Enabled || c.IsNested) continue;
            c.Enabled = false;
            hidden.Add(c);
        }
        hiddenObjects.Clear();
        foreach (var o in hideWhileOpen)
        {
            if (o is not { ActiveSelf: true, IsDestroyed: false }) continue;
            o.SetActive(false);
            hiddenObjects.Add(o);
        }
        // What the immediate-mode pass draws (the speed dial) goes too.
        Engine.UI.GuiHidden = true;
    }

    private void EnsureCamera()
    {
        if (photoCamera is { IsDestroyed: false }) return;
        var obj = Engine.CreateObject("PhotoCamera");
        obj.Tag = Camera.MainCameraTag;
        photoCamera = obj.AddComponent(new Camera { FieldOfView = FieldOfView, NearClip = 0.1f, FarClip = 2000f, Enabled = false });
    }

    // Only this mode's own photos: an F12 screenshot says its own message.
    private void OnPicture(string path, string? failure)
    {
        if (path != LastFile) return;
        Say(failure is null
            ? string.Format(Tr("Photo saved: {0}"), path)
            : string.Format(Tr("The photo could not be saved: {0}"), failure));
    }

    private void Say(string text)
    {
        LastMessage = text;
        Log.Info(text);
        if (message != null) message.Content = text;
        messageBox?.SetActive(true);
        messageLeft = MessageSeconds;
    }

    private static string Tr(string english) => Translations.Get(english) ?? english;

    private static float Dead(float v) => MathF.Abs(v) < 0.15f ? 0f : v;
}
