// Stand-in until the retained UI lands; replaced at merge.
namespace Dustline.Engine.UI;

public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> a) => listeners.Add(a);

    public void RemoveListener(Action<T> a) => listeners.Remove(a);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T v)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i](v);
    }
}
