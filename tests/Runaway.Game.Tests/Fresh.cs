using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>Base for tests of the saved data: a new empty store, every static reset, the real clock.</summary>
public abstract class FreshGame : IDisposable
{
    protected readonly MemoryPreferenceStore Store = new();

    protected FreshGame()
    {
        SecurityPlayerPrefs.Init(Store);
        GameHost.ResetStatics();
        Clock.SetUtcTicks(null);
    }

    public virtual void Dispose()
    {
        Clock.SetUtcTicks(null);
        SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
    }

    /// <summary>The stored text under a catalogue name, as it reaches the device.</summary>
    protected string Raw(string name) => Store.GetString(SecurityPlayerPrefs.StoredKey(name));
}
