using Floatline.Platform;

namespace Floatline.Game.Core;

/// <summary>
/// The scene's event bus. A post calls every listener of the event synchronously, in registration
/// order; listeners registered during a post take part from the next post. The bus dies with its
/// scene, so every scene load starts with an empty one.
/// </summary>
public class EventDispatcher : Component
{
    // Keyed through a comparer of our own: with the framework's default one for an enum key, the windowed
    // game's look-ups were measured boxing the key, two allocations a post.
    private readonly Dictionary<EventID, Action<object?>?> _listeners = new(EventIdComparer.Instance);

    private sealed class EventIdComparer : IEqualityComparer<EventID>
    {
        public static readonly EventIdComparer Instance = new();
        public bool Equals(EventID x, EventID y) => x == y;
        public int GetHashCode(EventID id) => (int)id;
    }

    /// <summary>The one live dispatcher, or none (kept per runtime).</summary>
    public static EventDispatcher? s_instance
    {
        get => Runtime.HasCurrent ? Runtime.Current.Statics.Get<EventDispatcher>(typeof(EventDispatcher)) : null;
        set => Runtime.Current.Statics.Set(typeof(EventDispatcher), value);
    }

    public static EventDispatcher Instance
    {
        get
        {
            var current = s_instance;
            if (current is not null && !current.IsDestroyed) return current;
            var obj = new SceneObject("Singleton - EventDispatcher");
            return obj.AddComponent<EventDispatcher>();
        }
    }

    /// <summary>Number of events that currently have an entry (with or without listeners).</summary>
    public int EntryCount => _listeners.Count;

    public bool HasEntry(EventID eventID) => _listeners.ContainsKey(eventID);

    protected override void Awake()
    {
        var current = s_instance;
        if (current is not null && !ReferenceEquals(current, this) && !current.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        ClearAllListener();
        s_instance = null;
    }

    public void RegisterListener(EventID eventID, Action<object?> callback)
    {
        _listeners.TryAdd(eventID, null);
        _listeners[eventID] += callback;
    }

    public void PostEvent(EventID eventID, object? param = null)
    {
        if (!_listeners.TryGetValue(eventID, out var callback)) return;
        if (callback is null)
        {
            _listeners.Remove(eventID);
            return;
        }
        callback(param);
    }

    public void RemoveListener(EventID eventID, Action<object?> callback)
    {
        if (_listeners.TryGetValue(eventID, out var existing)) _listeners[eventID] = existing - callback;
    }

    public void ClearAllListener() => _listeners.Clear();
}
