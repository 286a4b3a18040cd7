/*
 * Draws a running scene in perspective by placing and sizing flat widgets by their depth. Begin
 * has Make create the widgets on the first call, resets the clock, picks the sprites and lays out
 * the first picture; it must come before Step, which moves everything on by the elapsed seconds.
 * m_fRun, the distance run in rows, drives the road, props and cars, while m_fTime drives the
 * steps, the bobbing and the sway. DepthOf, YOf and ScaleOf turn a distance ahead into height and
 * size, so everything shares one horizon.
 */
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The video's picture: the runner comes toward us down the road while the rows slide away to
/// the horizon, cars cross the lanes, the roadside passes, and Mom follows. Widgets are made
/// once; each frame only moves and sizes them.
/// </summary>
sealed class AttractRun
{
    const int Rows = 18, Props = 8, Cars = 3;
    const float Near = 1.4f, Horizon = 170f, Drop = 620f, HalfRoad = 430f, Speed = 2.2f;
    // Which rows are lanes: a few safe strips between runs of one to three lanes.
    static readonly bool[] s_lanes = [false, true, true, false, true, false, false, true, true, true, false, true, false];

    readonly CHouseAdsManager m_view;
    readonly UIRectangle[] m_rows = new UIRectangle[Rows];
    readonly UISprite[] m_props = new UISprite[Props];
    readonly UISprite[] m_cars = new UISprite[Cars];
    readonly float[] m_carX = new float[Cars], m_carDir = new float[Cars];
    readonly int[] m_carRow = new int[Cars];
    readonly string[] m_runnerSteps = new string[2], m_momSteps = [HouseAdArt.Mom(0), HouseAdArt.Mom(1)];
    static readonly Color Haze = Color.FromHex("#DDEBF5");
    static readonly Color[] s_carColors = [Color.FromHex("#E8473E"), Color.FromHex("#2F86E0"), Color.FromHex("#FFC14D"), Color.FromHex("#34A83A"), Color.FromHex("#8A4FD1")];

    int m_nTheme;
    float m_fRun, m_fTime;
    bool m_bMade;

    public AttractRun(CHouseAdsManager view) { m_view = view; }

    UISprite Sprite(string name, string sprite, int depth)
    {
        var go = m_view.gameObject.scene.CreateObject(name, m_view.m_trStage);
        var s = go.AddComponent<UISprite>();
        s.atlas = HouseAdArt.Name; s.spriteName = sprite; s.depth = depth;
        return s;
    }

    void Make()
    {
        // Begin runs for every video, but the widgets are kept; without this test each video would
        // add another set to the stage.
        if (m_bMade) return;
        m_bMade = true;
        var scene = m_view.gameObject.scene;
        for (int i = 0; i < Rows; i++)
        {
            var go = scene.CreateObject("Row" + i.ToString(CultureInfo.InvariantCulture), m_view.m_trStage);
            m_rows[i] = go.AddComponent<UIRectangle>();
            m_rows[i].depth = 2;
        }
        for (int i = 0; i < Props; i++) m_props[i] = Sprite("Prop" + i.ToString(CultureInfo.InvariantCulture), HouseAdArt.Prop(0), 10);
        for (int i = 0; i < Cars; i++) m_cars[i] = Sprite("Car" + i.ToString(CultureInfo.InvariantCulture), "ad_car", 10);
        m_uiSpriteMomShadow = Sprite("MomShadow", "ad_shadow", 9);
        m_uiSpriteMom = Sprite("Mom", HouseAdArt.Mom(0), 10);
        m_uiSpriteRunnerShadow = Sprite("RunnerShadow", "ad_shadow", 9);
        m_uiSpriteRunner = Sprite("Runner", HouseAdArt.Runner(0, 0), 10);
    }

    // Made with the rest on first use.
    UISprite? m_uiSpriteMomShadow, m_uiSpriteMom, m_uiSpriteRunnerShadow, m_uiSpriteRunner;

    public void Begin(int character, int theme)
    {
        Make();
        m_nTheme = theme;
        m_fRun = 0; m_fTime = 0;
        m_runnerSteps[0] = HouseAdArt.Runner(character, 0);
        m_runnerSteps[1] = HouseAdArt.Runner(character, 1);
        m_view.m_uiSpriteSky!.atlas = HouseAdArt.Name;
        m_view.m_uiSpriteSky.spriteName = HouseAdArt.Sky(theme);
        for (int i = 0; i < Props; i++) m_props[i].spriteName = HouseAdArt.Prop(theme);
        // PlaceCar counts from m_fRun, so the run is reset before this. The cars ask for rows 3, 7
        // and 11; row 3 is no lane, so they land on 4, 7 and 11.
        for (int i = 0; i < Cars; i++) PlaceCar(i, 3 + i * 4);
        Step(0);
    }

    static float DepthOf(float ahead) => Near + ahead;
    /// <summary>
    /// The height closes in on Horizon as depth grows: depth 1.4 gives 170 - 620 = -450, depth 2.8
    /// gives -140, and a very large depth nearly 170.
    /// </summary>
    static float YOf(float depth) => Horizon - Drop * Near / depth;
    static float ScaleOf(float depth) => Near / depth;

    void PlaceCar(int i, int rowAhead)
    {
        // A lane row at or beyond rowAhead rows from the runner's start.
        int world = (int)m_fRun + rowAhead;
        while (!s_lanes[world % s_lanes.Length]) world++;
        m_carRow[i] = world;
        m_carDir[i] = (world & 1) == 0 ? 1 : -1;
        m_carX[i] = -m_carDir[i] * (300 + 80 * i);
        m_cars[i].color = s_carColors[world % s_carColors.Length];
        m_cars[i].flipX = m_carDir[i] < 0;
    }

    public void Step(float dt)
    {
        m_fTime += dt;
        m_fRun += dt * Speed;
        // The road scrolls with a fixed set of widgets. At a run of 5.3, widget 0 shows world row
        // 5, drawn 0.3 rows nearer; when the run reaches 6 it takes over row 6, just where widget
        // 1 had brought it, so no jump shows.
        float frac = m_fRun - MathF.Floor(m_fRun);
        int first = (int)MathF.Floor(m_fRun);
        var safe = HouseAdArt.Safe[m_nTheme];
        var lane = HouseAdArt.Lane[m_nTheme];

        // Rows recede: row k of the world lies k - run rows ahead of the camera's near edge.
        for (int i = 0; i < Rows; i++)
        {
            float a = DepthOf(i - frac), b = a + 1;
            var r = m_rows[i];
            // b is taken before this limit, so the far edge still meets the next row. Without the
            // limit, depth 0.4 would put the near edge at -2000; 0.84 puts it at about -863.
            if (a < Near * 0.6f) a = Near * 0.6f;
            float y0 = YOf(a), y1 = YOf(b);
            // A row crosses the whole road, from edge to edge of the picture.
            r.width = UiViewport.LayerWidth + 40;
            r.height = y1 - y0 + 1;
            r.transform.localPosition = new Vector3(0, (y0 + y1) * 0.5f, 0);
            bool isLane = s_lanes[(first + i) % s_lanes.Length];
            var c = isLane ? lane : safe;
            // Far rows fade into the sky's haze.
            float haze = Math.Clamp((b - 6) / 14f, 0, 0.6f);
            r.color = Color.Lerp(c, Haze, haze);
        }

        for (int i = 0; i < Props; i++)
        {
            // Props come in left and right pairs, 2.5 rows apart. When the remainder below wraps,
            // pair k goes back one spacing, to where pair k + 1 stood.
            int k = i / 2;
            float ahead = k * 2.5f - (m_fRun * 1f % 2.5f) + 0.3f;
            float d = DepthOf(ahead);
            float s = ScaleOf(d);
            var p = m_props[i];
            p.width = 96 * s * 1.6f; p.height = 128 * s * 1.6f;
            float side = (i & 1) == 0 ? -1 : 1;
            p.transform.localPosition = new Vector3(side * (HalfRoad * s + 70 * s), YOf(d + 0.5f) + p.height * 0.5f, 0);
            // Nearer things cover farther ones; props, cars, the runner and Mom use the same rule,
            // so they sort among each other. Depth 2.2 gives 36 and depth 9 gives 22, above the
            // rows at 2.
            p.depth = 40 - (int)(d * 2);
        }

        for (int i = 0; i < Cars; i++)
        {
            float ahead = m_carRow[i] - m_fRun;
            if (ahead > Rows - 1) ahead = Rows - 1;
            float d = DepthOf(ahead + 0.5f), s = ScaleOf(d);
            m_carX[i] += m_carDir[i] * 260 * dt;
            if (MathF.Abs(m_carX[i]) > 420) m_carX[i] = -m_carDir[i] * 420;
            var car = m_cars[i];
            car.width = 160 * s * 1.4f; car.height = 80 * s * 1.4f;
            car.transform.localPosition = new Vector3(m_carX[i] * s * 1.6f, YOf(d) + car.height * 0.4f, 0);
            car.depth = 40 - (int)(d * 2);
            // A car that has passed the camera is used again on a lane row about 14 rows ahead;
            // its new place is drawn from the next step on.
            if (ahead < -0.6f) PlaceCar(i, Rows - 4);
        }

        int step = (int)(m_fTime * 7) & 1;
        // The runner keeps just ahead of the camera, bobbing with each step.
        float rd = 2.2f, rs = ScaleOf(rd);
        // The absolute sine peaks about 22 / 3.14 = 7 times a second, the same rate as the change
        // of step above, so each step gets one bounce of up to 10.
        float bob = MathF.Abs(MathF.Sin(m_fTime * 22)) * 10;
        var runner = m_uiSpriteRunner!;
        runner.spriteName = m_runnerSteps[step];
        runner.width = 96 * rs * 2.4f; runner.height = 128 * rs * 2.4f;
        runner.transform.localPosition = new Vector3(MathF.Sin(m_fTime * 0.9f) * 40, YOf(rd) + runner.height * 0.5f + bob, 0);
        runner.depth = 40 - (int)(rd * 2);
        var rsh = m_uiSpriteRunnerShadow!;
        rsh.width = 64 * rs * 2.4f; rsh.height = 24 * rs * 2.4f;
        rsh.transform.localPosition = new Vector3(runner.transform.localPosition.X, YOf(rd) + 4, 0);
        rsh.depth = runner.depth - 1;

        // Mom gains and loses ground behind.
        float md = 5.2f + MathF.Sin(m_fTime * 0.6f) * 1.6f, ms = ScaleOf(md);
        // Her depth swings between 3.6 and 6.8, beyond the runner's 2.2, so she is smaller, higher
        // up and sorted behind him. The step ^ 1 below gives her the other step picture.
        var mom = m_uiSpriteMom!;
        mom.spriteName = m_momSteps[step ^ 1];
        mom.width = 112 * ms * 2.4f; mom.height = 160 * ms * 2.4f;
        mom.transform.localPosition = new Vector3(MathF.Sin(m_fTime * 0.7f + 1) * 60 * ms, YOf(md) + mom.height * 0.5f + bob * ms, 0);
        mom.depth = 40 - (int)(md * 2);
        var msh = m_uiSpriteMomShadow!;
        msh.width = 64 * ms * 2.4f; msh.height = 24 * ms * 2.4f;
        msh.transform.localPosition = new Vector3(mom.transform.localPosition.X, YOf(md) + 3, 0);
        msh.depth = mom.depth - 1;
    }
}
