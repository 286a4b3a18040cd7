/*
 * Dresses road tiles with scenery and traffic for the gallery's pictures. Fill turns a builder
 * type number into calls to the placement methods, which create objects as children of the tile,
 * so positions are relative to it. Kinds, places and speeds come from one seeded Random, so a
 * picture depends on the seed and on the order of draws: adding or moving a draw changes what
 * follows it. Moving objects pass through Move, which attaches a GalleryMover to carry them along
 * and wrap them.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Gallery;

/// <summary>Moves a crossing object along its own x and wraps it at ±12, as the traffic does.</summary>
sealed class GalleryMover : Component
{
    public float speed;
    public int dir;
    public override void Update()
    {
        // An object with dir 1 has been turned half round, so a positive speed carries it towards
        // negative x. That is why each direction tests just the edge it is heading for.
        transform.Translate(Time.deltaTime * speed, 0, 0);
        var p = transform.localPosition;
        if (dir == 1 && p.X < -12) transform.localPosition = p with { X = 12 };
        if (dir == 0 && p.X > 12) transform.localPosition = p with { X = -12 };
    }
}

/// <summary>
/// Fills tiles the way the road builder places things (same spots, lanes and scales), with a
/// random source of its own so the gallery never depends on the game's.
/// </summary>
sealed class Filler(Scene s, int seed)
{
    readonly Random _r = new(seed);
    /// <summary>
    /// Set this before filling. When false, Move neither turns nor drives an object, but speed and
    /// direction are still drawn, so the layout stays the same for a given seed.
    /// </summary>
    public bool Moving = true;

    /// <summary>
    /// The upper bound is excluded: I(0, 2) gives 0 or 1, and I(0, 3) gives 0 to 2.
    /// </summary>
    int I(int a, int b) => _r.Next(a, b);
    float F(float a, float b) => a + (b - a) * (float)_r.NextDouble();

    GameObject Put(string path, GameObject tile, Vector3 at, Vector3 euler = default)
    {
        var go = s.Instantiate(path, at, euler, tile.transform);
        return go;
    }

    void Move(GameObject go, float speed, int dir)
    {
        if (!Moving) return;
        // Replaces the whole local rotation, so a turn given to Put would be lost here.
        if (dir == 1) go.transform.localEulerAngles = new Vector3(0, 180, 0);
        var m = go.AddComponent<GalleryMover>(); m.speed = speed; m.dir = dir;
    }

    /// <summary>
    /// Location 0 is the left side, six columns from x -9.6 to -1.6; otherwise the right, five
    /// columns from 1.6 to 8. The strip between stays free.
    /// </summary>
    public void Trees(GameObject tile, int location)
    {
        int cols = location == 0 ? 6 : 5;
        for (int row = 0; row < 4; row++)
            for (int c = 0; c < cols; c++)
            {
                // One draw decides both whether a tree stands here and which: 0 to 3 name the
                // model, 4 to 7 leave the spot empty, so about half are filled.
                int t = I(0, 8);
                if (t >= 4) continue;
                float x = location == 0 ? -9.6f + c * 1.6f : 1.6f + c * 1.6f;
                Put(Paths.Tree + t, tile, new Vector3(x, 0, -2.4f + row * 1.6f));
            }
    }

    public void House(GameObject tile, int location)
    {
        int h = I(0, 3);
        if (location == 1) { Put(Paths.House + h, tile, new Vector3(5.5f, 0.101f, 0), new Vector3(0, 270, 0)); return; }
        Put(Paths.House + h, tile, new Vector3(-5.5f, 0.101f, 0), new Vector3(0, 90, 0));
        // Indexed by house kind, so a new kind needs its own entry here. The right-hand house has
        // already returned and gets no shadow.
        Vector3[] at = [new(-3.79f, 0, -0.12f), new(-2.53f, 0, 0.07f), new(-1.42f, 0, 0.18f)];
        var sh = Put(Paths.Shadow, tile, at[h]);
        sh.transform.localScale = h == 2 ? new Vector3(0.5f, 1, 0.45f) : new Vector3(0.5f, 1, 0.6f);
    }

    /// <summary>
    /// Both vehicles share speed and direction, so starting 12 apart on a 24 long loop they stay
    /// about evenly spaced. Their kinds are drawn separately.
    /// </summary>
    void Pair(GameObject tile, Func<int, string> path, int kinds, float z)
    {
        float speed = F(3, 7); int dir = I(0, 2);
        foreach (float x in new[] { -6f, 6f }) Move(Put(path(I(0, kinds)), tile, new Vector3(x, 0, z)), speed, dir);
    }

    public void Cars(GameObject tile, int lane) => Pair(tile, k => Paths.Car + k, 3, lane switch { 0 => -1.31f, 1 => 1.03f, _ => 1.87f });
    /// <summary>
    /// Adds 3 to the drawn kind, so icy roads use car templates 3 to 5 and town roads 0 to 2.
    /// </summary>
    public void IceCars(GameObject tile, int lane) => Pair(tile, k => Paths.Car + (k + 3), 3, lane == 0 ? -1.5f : 1.5f);
    public void DesertCars(GameObject tile, int lane) => Pair(tile, k => Paths.DesertCar + k, 3, lane == 0 ? -1.5f : 1.5f);

    public void IceTrees(GameObject tile, int side)
    {
        float z = side == 1 ? 1.5f : -1.5f, x = 0;
        for (int k = 0; k < 3; k++)
        {
            int t = I(0, 5);
            if (t >= 2) continue;
            // The third tree is placed 3 to 5 left of the latest x: after a second tree at -3 it
            // lands between -8 and -6. When a tree is skipped, x keeps its earlier value, at first
            // 0.
            x = k switch { 0 => F(4, 8), 1 => F(-4, -2.5f), _ => x - F(3, 5) };
            Put(Paths.IceTree + t, tile, new Vector3(x, 0, z)).transform.localScale = new Vector3(F(3, 5));
        }
    }

    public void DesertPlants(GameObject tile, int half)
    {
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 11; i++)
            {
                // Three of eighteen values plant something, so about one spot in six is filled.
                int t = I(0, 18);
                if (t >= 3) continue;
                // Columns 0 to 5 run from -9.6 to -1.6 and columns 6 to 10 from 1.6 to 8, leaving
                // the middle clear.
                float x = i <= 5 ? -9.6f + i * 1.6f : 1.6f + (i - 6) * 1.6f;
                Put(Paths.DesertTree + t, tile, new Vector3(x, 0, (half == 0 ? -2.4f : 0.8f) + row * 1.6f));
            }
    }

    public void Island(GameObject tile)
    {
        int i = I(0, 2);
        // Island 1 stays on the left; island 0 goes to either side with equal chance.
        float x = i == 1 ? F(-5, -4) : I(0, 2) == 1 ? F(4, 8) : F(-8, -4);
        Put(Paths.SeaIsland + i, tile, new Vector3(x, 0, 0));
    }

    public void Ship(GameObject tile, int lane) => Move(Put(Paths.SeaShip, tile, new Vector3(-6, 0, lane == 0 ? -1.5f : 1.5f)), F(1, 4), I(0, 2));

    public void Cloud(GameObject tile)
    {
        float speed = F(1, 2); int dir = I(0, 2);
        var c = Put(Paths.SkyCloud + I(0, 2), tile, new Vector3(F(-6, 6), I(0, 2) == 1 ? 2 : -1, 0));
        c.transform.localScale = new Vector3(F(0.3f, 1.2f));
        Move(c, speed, dir);
    }

    public void Planes(GameObject tile, int kind, int location)
    {
        int dir = I(0, 2);
        float speed = kind switch { 0 => F(3, 4), 1 => F(7, 10), _ => F(3, 7) };
        // Kind 0 flies alone from a random x, the other kinds in pairs starting at -6 and 6.
        int n = kind == 0 ? 1 : 2;
        float x0 = F(-6, 6);
        for (int j = 0; j < n; j++)
        {
            float x = kind == 0 ? x0 : j == 0 ? -6 : 6;
            // With location 0 each plane draws its own side; with location 1 this loop fills the
            // near lane and the loop below the far one, at the same speed and direction.
            float z = location == 0 ? (I(0, 2) == 1 ? 1.5f : -1.5f) : -1.5f;
            Move(Put(Paths.SkyPlane + kind, tile, new Vector3(x, 0, z)), speed, dir);
        }
        if (location == 1)
            for (int j = 0; j < n; j++) Move(Put(Paths.SkyPlane + kind, tile, new Vector3(j == 0 ? -6 : 6, 0, 1.5f)), speed, dir);
    }

    public void Stars(GameObject tile)
    {
        for (int i = 0; i < 5; i++)
        {
            // Draws 1 to 4 and folds 3 and 4 to 0, so star 0 turns up half the time and stars 1
            // and 2 a quarter each.
            int t = I(1, 5); if (t >= 3) t = 0;
            float sc = F(0.01f, 0.05f);
            Put(Paths.SpaceStar + t, tile, new Vector3(F(-10, 8), -4.9f, F(-2.5f, 2.5f))).transform.localScale = new Vector3(sc, 1, sc);
        }
        int a = I(0, 5);
        // One draw sets side and height together: 0 is right and high, 1 right and low, 2 left and
        // high, 3 and 4 left and low. High pieces are then scaled larger.
        float x = a <= 1 ? F(3, 7) : F(-7, -3), y = a is 0 or 2 ? 5 : -2.5f;
        var d = Put(Paths.SpaceDeco + I(0, 3), tile, new Vector3(x, y, 0));
        d.transform.localEulerAngles = new Vector3(I(5, 30), 0, 0);
        d.transform.localScale = new Vector3(y > 0 ? F(0.7f, 1.2f) : F(0.3f, 0.7f));
    }

    public void SpaceShips(GameObject tile, int kind, int location)
    {
        if (kind == 1) { Move(Put(Paths.SpaceShip + 0, tile, new Vector3(F(-6, 6), 0.2f, 0)), F(2, 3), I(0, 2)); return; }
        // Location 0 gives one lane, at z -1.5 or 0 by chance; location 1 gives two, each with its
        // own speed and direction.
        int lanes = location == 0 ? 1 : 2;
        for (int l = 0; l < lanes; l++)
        {
            float speed = F(5, 10); int dir = I(0, 2);
            float z = location == 1 ? (l == 0 ? -1.5f : 1.5f) : (I(0, 2) == 1 ? -1.5f : 0);
            foreach (float x in new[] { -6f, 6f }) Move(Put(Paths.SpaceShip + 1, tile, new Vector3(x, 0, z)), speed, dir);
        }
    }

    /// <summary>Fills a tile with the content of one builder type (the table of the road builder).</summary>
    public void Fill(GameObject tile, int type)
    {
        // A type with no case leaves the tile bare; the sea road's type 60 relies on this.
        switch (type)
        {
            case 0: Trees(tile, 0); Trees(tile, 1); break;
            case 1:
                int r = I(0, 3);
                if (r == 0) { House(tile, 0); House(tile, 1); }
                else if (r == 1) { House(tile, 0); Trees(tile, 1); }
                else { Trees(tile, 0); House(tile, 1); }
                break;
            case 2: Cars(tile, 0); break;
            case 3: Cars(tile, 0); Cars(tile, 1); break;
            case 4: Cars(tile, 2); break;
            case 21: Stars(tile); break;
            case 22: Stars(tile); SpaceShips(tile, 0, 0); break;
            case 23: Stars(tile); SpaceShips(tile, 1, 0); break;
            case 24: Stars(tile); SpaceShips(tile, 0, 1); break;
            case 40: case 41: IceTrees(tile, 0); IceTrees(tile, 1); break;
            case 42: IceTrees(tile, 0); IceCars(tile, 1); break;
            case 43: IceTrees(tile, 1); IceCars(tile, 0); break;
            case 44: case 45: IceCars(tile, 0); IceCars(tile, 1); break;
            case 50: case 51: DesertPlants(tile, 0); DesertPlants(tile, 1); break;
            case 52: DesertPlants(tile, 0); DesertCars(tile, 1); break;
            case 53: DesertCars(tile, 0); DesertPlants(tile, 1); break;
            case 54: case 55: DesertCars(tile, 0); DesertCars(tile, 1); break;
            case 61: Island(tile); break;
            case 62: Ship(tile, 0); break;
            case 63: Ship(tile, 1); break;
            case 64: case 65: Ship(tile, 0); Ship(tile, 1); break;
            case 70: Cloud(tile); break;
            case 71: Cloud(tile); Planes(tile, 1, 0); break;
            case 72: Planes(tile, 2, 0); break;
            case 73: Cloud(tile); Planes(tile, 0, 0); break;
            case 74: Cloud(tile); Planes(tile, 1, 1); break;
            case 75: Cloud(tile); Planes(tile, 2, 1); break;
        }
    }
}
