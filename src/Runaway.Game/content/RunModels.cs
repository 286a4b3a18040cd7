using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Shows one of the run's own small models on its object: "BestBar", the chequered line across
/// the road with two flag posts where the best score will be reached (its object stands 0.35
/// left of the road's middle, so the model is shifted back by that much). Under the bar hang two
/// boards with the word for "best" (<see cref="BestBoard"/>), leaning back to face the run camera
/// that looks down on them.
/// </summary>
public sealed class CRunModel : Component
{
    public string m_strModel = "";
    static Mesh? s_bestBar, s_bestBoards;
    static readonly object s_lock = new();

    const float Shift = 0.35f, Half = 1.2f;
    /// <summary>The boards: centre height, size, and how far they lean back (degrees).</summary>
    public const float BoardY = 2.0f, BoardW = 1.0f, BoardH = 0.5f, BoardLean = 40f;
    /// <summary>Where the two boards' centres stand across the road (model units).</summary>
    public static readonly float[] BoardX = [-0.75f + Shift, 0.75f + Shift];

    MeshRenderer? m_mrBoards;

    public override void Awake()
    {
        var mesh = m_strModel switch
        {
            "BestBar" => BestBar(),
            _ => null,
        };
        if (mesh is null) { Log.Error($"{this}: no run model '{m_strModel}'"); return; }
        var child = gameObject.scene.CreateObject(m_strModel + "Mesh", transform);
        child.AddComponent<MeshRenderer>().mesh = mesh;
        var boards = gameObject.scene.CreateObject(m_strModel + "Boards", transform);
        m_mrBoards = boards.AddComponent<MeshRenderer>();
        m_mrBoards.mesh = BestBoards();
        m_mrBoards.material = new Material("best_board", Color.White);
    }

    // The text set is read by now: the boards take this launch's language.
    public override void Start()
    {
        if (m_mrBoards?.material is { } m) m.Texture = BestBoard.Get(CLanguageManager.GetLanguage("BestTitle"));
    }

    /// <summary>The picture the boards show.</summary>
    public Picture? BoardPicture => m_mrBoards?.material?.Texture;

    static Mesh BestBar()
    {
        lock (s_lock)
        {
            if (s_bestBar != null) return s_bestBar;
            var b = new MeshBuilder();
            var white = Color.White; var ink = Color.FromHex("#2B2D33"); var gold = Color.FromHex("#B07A12");
            for (int i = 0; i < 12; i++)
            {
                float x = -Half + (i + 0.5f) * (2 * Half / 12) + Shift;
                b.Box(new Vector3(x, 0.02f, -0.1f), new Vector3(2 * Half / 12, 0.04f, 0.2f), i % 2 == 0 ? white : ink);
                b.Box(new Vector3(x, 0.02f, 0.1f), new Vector3(2 * Half / 12, 0.04f, 0.2f), i % 2 == 0 ? ink : white);
            }
            foreach (float side in new[] { -1f, 1f })
                b.Cylinder(new Vector3(side * (Half + 0.25f) + Shift, 0, 0), 0.06f, 0.06f, 2.55f, 8, Color.FromHex("#7A4A2C"));
            b.Box(new Vector3(Shift, 2.45f, 0), new Vector3(2 * Half + 0.5f, 0.12f, 0.06f), Color.FromHex("#E8473E"));
            // Each board's back, seen from beyond the line, and the cords it hangs from.
            foreach (float x in BoardX)
            {
                var (bl, br, tr, tl) = Corners(x, 0.01f);
                b.Quad(br, bl, tl, tr, gold);
                var (_, _, ctr, ctl) = Corners(x, 0);
                b.Box(new Vector3(ctl.X + 0.12f, (ctl.Y + 2.45f) / 2, ctl.Z), new Vector3(0.03f, 2.45f - ctl.Y, 0.03f), ink);
                b.Box(new Vector3(ctr.X - 0.12f, (ctr.Y + 2.45f) / 2, ctr.Z), new Vector3(0.03f, 2.45f - ctr.Y, 0.03f), ink);
            }
            return s_bestBar = b.Build("run/BestBar");
        }
    }

    /// <summary>A board's corners (bottom left, bottom right, top right, top left, as seen from the
    /// runner), leaning back about its centre and pushed <paramref name="behind"/> away from its face.</summary>
    static (Vector3, Vector3, Vector3, Vector3) Corners(float x, float behind)
    {
        float a = BoardLean * MathF.PI / 180;
        var up = new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * (BoardH / 2);
        var face = new Vector3(0, MathF.Sin(a), -MathF.Cos(a));
        var c = new Vector3(x, BoardY, 0) - face * behind;
        var right = new Vector3(BoardW / 2, 0, 0);
        return (c - right - up, c + right - up, c + right + up, c - right + up);
    }

    /// <summary>Both boards' faces in one textured mesh, the picture upright to the runner.</summary>
    static Mesh BestBoards()
    {
        lock (s_lock)
        {
            if (s_bestBoards != null) return s_bestBoards;
            float a = BoardLean * MathF.PI / 180;
            var n = new Vector3(0, MathF.Sin(a), -MathF.Cos(a));
            var pos = new List<Vector3>(); var uv = new List<Vector2>();
            foreach (float x in BoardX)
            {
                var (bl, br, tr, tl) = Corners(x, 0);
                // Seen from -z, +x is on the viewer's right; picture rows run top to bottom.
                pos.AddRange([br, bl, tl, br, tl, tr]);
                uv.AddRange([new(1, 1), new(0, 1), new(0, 0), new(1, 1), new(0, 0), new(1, 0)]);
            }
            var cols = new byte[pos.Count * 4];
            Array.Fill(cols, (byte)255);
            var idx = Enumerable.Range(0, pos.Count).Select(i => (ushort)i).ToArray();
            return s_bestBoards = new Mesh("run/BestBoards", [.. pos], Enumerable.Repeat(n, pos.Count).ToArray(), cols, idx, [.. uv]);
        }
    }
}
