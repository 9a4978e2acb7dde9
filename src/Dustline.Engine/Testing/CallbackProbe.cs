using Dustline.Engine.Physics;

namespace Dustline.Engine.Testing;

/// <summary>
/// A behaviour that writes down every callback it gets, as "label.Callback" (scene loads with their
/// build index: "label.SceneLoaded2"), into a list that several probes may share, so a test can
/// assert the order of a frame or a load.
/// </summary>
public class CallbackProbe : Behaviour
{
    /// <summary>Where the calls go; share one list between probes to see their order.</summary>
    public List<string> Calls { get; set; } = new();

    /// <summary>Written before each callback's name.</summary>
    public string Label { get; set; } = "probe";

    protected void Note(string what) => Calls.Add($"{Label}.{what}");

    protected override void OnCreate() => Note("Create");
    protected override void OnEnable() => Note("Enable");
    protected override void OnStart() => Note("Start");
    protected override void OnUpdate() => Note("Update");
    protected override void OnFixedUpdate() => Note("FixedUpdate");
    protected override void OnLateUpdate() => Note("LateUpdate");
    protected override void OnSceneLoaded(int buildIndex) => Note("SceneLoaded" + buildIndex);
    protected override void OnGui() => Note("Gui");
    protected override void OnDisable() => Note("Disable");
    protected override void OnDestroy() => Note("Destroy");
    protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter");
    protected override void OnTriggerStay(Collider other) => Note("TriggerStay");
    protected override void OnTriggerExit(Collider other) => Note("TriggerExit");
    protected override void OnCollisionEnter(Collision collision) => Note("CollisionEnter");
    protected override void OnCollisionStay(Collision collision) => Note("CollisionStay");
    protected override void OnCollisionExit(Collision collision) => Note("CollisionExit");
}
