using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Tells whoever watches the log what the window has shown: a mark is written once two frames
/// have been drawn after it was made ("shown: screen READY", "shown: button ShowOption"), so a
/// test driving the real window waits for the line instead of sleeping.
/// </summary>
public sealed class CShownMarks : Component
{
    readonly Queue<(long frame, string text)> _due = new();

    public void Mark(string text) => _due.Enqueue((Time.frameCount, text));

    public override void Update()
    {
        while (_due.Count > 0 && Time.frameCount >= _due.Peek().frame + 2)
            Log.Info("shown: ", _due.Dequeue().text);
    }

    /// <summary>The mark keeper of a scene, when it has one.</summary>
    public static CShownMarks? Of(Scene scene) => scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CShownMarks>();
}
