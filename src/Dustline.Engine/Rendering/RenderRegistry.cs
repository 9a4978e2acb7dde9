namespace Dustline.Engine.Rendering;

/// <summary>
/// The drawable components that are enabled on active objects, in the order they were enabled.
/// Components add themselves when enabled and leave when disabled, so the backend never scans the
/// whole scene.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<MeshRenderer> meshes = new();
    private readonly List<Terrain> terrains = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<ParticleEmitter> emitters = new();

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshes;
    public IReadOnlyList<Terrain> Terrains => terrains;
    public IReadOnlyList<SpriteRenderer> Sprites => sprites;
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>The terrain that terrain-wide settings apply to: the first one enabled, or null.</summary>
    public Terrain? ActiveTerrain => terrains.Count > 0 ? terrains[0] : null;

    /// <summary>The first enabled camera on an object tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(Camera.MainCameraTag)) return cameras[i];
            return null;
        }
    }

    /// <summary>The sun: the first enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Type == LightType.Directional) return lights[i];
            return null;
        }
    }

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(MeshRenderer m) => meshes.Add(m);
    internal void Remove(MeshRenderer m) => meshes.Remove(m);
    internal void Add(Terrain t) => terrains.Add(t);
    internal void Remove(Terrain t) => terrains.Remove(t);
    internal void Add(SpriteRenderer s) => sprites.Add(s);
    internal void Remove(SpriteRenderer s) => sprites.Remove(s);
    internal void Add(ParticleEmitter e) => emitters.Add(e);
    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    /// <summary>Fills <paramref name="results"/> with the enabled cameras, lowest depth first (ties keep enable order).</summary>
    public void GetCamerasByDepth(List<Camera> results)
    {
        results.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int at = results.Count;
            while (at > 0 && results[at - 1].Depth > c.Depth) at--;
            results.Insert(at, c);
        }
    }
}
