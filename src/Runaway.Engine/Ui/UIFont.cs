namespace Runaway.Engine;

/// <summary>
/// A font by its role, handed to labels. The backend prepares one face per run for the run's
/// language, covering every text of it, so a role only says which kind of face a label wants.
/// </summary>
public sealed class UIFont
{
    public static readonly UIFont Default = new("default");
    /// <summary>A face for Chinese and Korean scripts.</summary>
    public static readonly UIFont Cjk = new("cjk");

    public string name { get; }

    public UIFont(string name) { this.name = name; }

    public override string ToString() => name;
}
