using System.Runtime.CompilerServices;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The one map from a button's index to its handler, one per scene. Each screen registers the
/// actions it owns when it wakes; <see cref="CCommonBtnManager"/> looks the index up on press and
/// click. An index may be registered once; a second owner is a fault in the scene.
/// </summary>
public sealed class ButtonActions
{
    /// <summary>A registered action: what a click does (null: nothing, not even the click sound) and
    /// what a press does (null: nothing).</summary>
    public sealed record Entry(Component Owner, Action<int>? OnClick, Action<int>? OnPress);

    /// <summary>Indices whose screens are not in the game yet: their buttons only click. A screen
    /// that lands takes its indices out of this list and registers them.</summary>
    public static readonly IReadOnlySet<ButtonAction> NotBuiltYet = new HashSet<ButtonAction>
    {
    };

    static readonly ConditionalWeakTable<Scene, ButtonActions> s_byScene = new();

    readonly Dictionary<int, Entry> _entries = new();

    /// <summary>The actions of a scene (made on first use).</summary>
    public static ButtonActions Of(Scene scene) => s_byScene.GetValue(scene, static _ => new ButtonActions());

    /// <summary>Registers what a click of <paramref name="action"/> does; the handler gets the button's argument.</summary>
    public void Register(ButtonAction action, Component owner, Action<int> onClick) => Add(action, new Entry(owner, onClick, null));

    /// <summary>Registers an action that works on press; <paramref name="onClick"/> null makes its click silent.</summary>
    public void RegisterPress(ButtonAction action, Component owner, Action<int> onPress, Action<int>? onClick) => Add(action, new Entry(owner, onClick, onPress));

    void Add(ButtonAction action, Entry e)
    {
        if (NotBuiltYet.Contains(action))
            throw new InvalidOperationException($"button action {action} is registered by {e.Owner} but still listed as not built yet");
        if (_entries.TryGetValue((int)action, out var had))
            throw new InvalidOperationException($"button action {action} is registered twice: by {had.Owner} and by {e.Owner}");
        _entries[(int)action] = e;
    }

    public bool TryGet(int index, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Entry? entry) => _entries.TryGetValue(index, out entry);

    public bool IsRegistered(ButtonAction action) => TryGet((int)action, out _);

    /// <summary>Every registered index, for the scene checks.</summary>
    public IEnumerable<int> Indices => _entries.Keys;
}
