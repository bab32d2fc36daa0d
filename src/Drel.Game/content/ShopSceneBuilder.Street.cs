/*
 * Dresses the street with fixed, hand-placed pieces, all parented under one object.
 * BuildStreetDetail creates one StreetArt and works outward from the shop: its own front, the
 * eight fronts opposite, the road markings, then the far pavement and the parked cars. It passes
 * the same StreetArt to Bench, StreetBin and Car, so pieces share materials. ShopArt.Visual makes
 * what is only drawn, while ShopArt.Solid makes the benches, bins and cars that block the player.
 * The shop front lies near z = 0 and the far fronts near z = -16, so the street is on the shop's
 * negative side.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

// The street's furniture and detail: the shop front's frames and roof edge, the shop fronts across
// the street with their own signs, window frames and sills, a crossing, and on the far pavement
// benches, bins, bollards and parked cars. All of it is out of the customers' way and drawn only,
// but for the few solid things the player could walk into.
public static partial class ShopSceneBuilder
{
    /// <summary>
    /// One instance is made per BuildStreetDetail call and shared by everything that call builds,
    /// so changing a material's colour changes each piece that uses it.
    /// </summary>
    sealed class StreetArt
    {
        public readonly Material Stone = new(new Color(0.78f, 0.76f, 0.72f)) { Texture = SurfaceTextures.PaintedMetal };
        public readonly Material Trim = new(new Color(0.92f, 0.91f, 0.88f)) { Texture = SurfaceTextures.PaintedMetal };
        public readonly Material Awning1 = new(new Color(0.75f, 0.22f, 0.2f));
        public readonly Material Awning2 = new(new Color(0.2f, 0.45f, 0.35f));
        public readonly Material Awning3 = new(new Color(0.22f, 0.32f, 0.6f));
        public readonly Material ShopGlass = new(new Color(0.28f, 0.36f, 0.42f));
        public readonly Material DoorPaint = new(new Color(0.35f, 0.2f, 0.16f)) { Texture = SurfaceTextures.WoodGrain };
        public readonly Material BenchWood = new(new Color(0.62f, 0.45f, 0.3f)) { Texture = SurfaceTextures.WoodGrain };
        public readonly Material Iron = new(new Color(0.12f, 0.13f, 0.14f));
        public readonly Material Tyre = new(new Color(0.08f, 0.08f, 0.09f));
        public readonly Material CarGlass = new(new Color(0.16f, 0.2f, 0.25f));
        public readonly Material Chrome = new(new Color(0.75f, 0.76f, 0.78f));
        /// <summary>
        /// The emission gives the lamps a faint glow of their own, whatever light falls on them.
        /// </summary>
        public readonly Material Lights = new(new Color(0.95f, 0.93f, 0.85f)) { Emission = new Color(0.2f, 0.2f, 0.18f) };
        /// <summary>
        /// The four parked cars take these by index, 0 to 3, so the array needs at least four
        /// entries.
        /// </summary>
        public readonly Material[] CarPaint = [new(new Color(0.7f, 0.12f, 0.12f)), new(new Color(0.2f, 0.35f, 0.6f)), new(new Color(0.85f, 0.85f, 0.82f)), new(new Color(0.25f, 0.45f, 0.3f))];
    }

    // Invented names for the neighbours' shop fronts.
    static readonly (string name, Color bg)[] Neighbours =
    [
        ("PENNYCROFT BAKERY", new Color(0.55f, 0.3f, 0.15f)), ("OLWEN'S BOOKS", new Color(0.15f, 0.3f, 0.45f)),
        ("TUMBLE LAUNDRETTE", new Color(0.2f, 0.5f, 0.6f)), ("BRAMBLE CAFE", new Color(0.3f, 0.42f, 0.2f)),
        ("HARBOUR HARDWARE", new Color(0.45f, 0.18f, 0.16f)), ("MOSS & FERN FLORIST", new Color(0.25f, 0.45f, 0.3f)),
        ("QUILL STATIONERS", new Color(0.35f, 0.25f, 0.45f)), ("TIDEWAY BARBER", new Color(0.16f, 0.16f, 0.2f)),
    ];

    /// <summary>
    /// Positions are local to env, and each call adds a complete new set, so call it once per
    /// scene. The markings lie just under y = 0: centred at -0.003 and 0.005 thick, their tops are
    /// at -0.0005. The crossing's seven stripes run from x = -1.35 to 1.35, centred on the shop
    /// door, and bay lines within 3 of the centre are left out to keep it clear.
    /// </summary>
    static void BuildStreetDetail(Transform env, ShopArt art)
    {
        var s = new StreetArt();
        var street = new SceneObject("Street detail", env).Transform;

        // The shop's own front: a frame round the door, frames round the windows, a roof edge.
        const float h = WallHeight, front = -0.1f;
        // Subtracting from front moves a piece toward the street. The posts' outer edges are at
        // 0.76 + 0.06 = 0.82 either side, which is why the lintel is 1.64 wide, and the clear
        // opening between them is 1.4.
        ShopArt.Visual("Door frame", street, new Vector3(-0.76f, 1.18f, front - 0.04f), new Vector3(0.12f, 2.36f, 0.1f), s.Trim);
        ShopArt.Visual("Door frame", street, new Vector3(0.76f, 1.18f, front - 0.04f), new Vector3(0.12f, 2.36f, 0.1f), s.Trim);
        ShopArt.Visual("Door frame", street, new Vector3(0, 2.36f, front - 0.04f), new Vector3(1.64f, 0.14f, 0.1f), s.Trim);
        foreach (var cx in (ReadOnlySpan<float>)[-3.8f, 3.8f])
        {
            // The uprights span y 0.9 to 2.4 and this head starts at 2.39, so the small overlap
            // leaves no gap at the corners. The same margins apply to both windows, since all x
            // values are offsets from cx.
            ShopArt.Visual("Window frame", street, new Vector3(cx, 2.43f, front - 0.03f), new Vector3(4.5f, 0.08f, 0.08f), s.Trim);
            ShopArt.Visual("Window frame", street, new Vector3(cx - 2.22f, 1.65f, front - 0.03f), new Vector3(0.07f, 1.5f, 0.08f), s.Trim);
            ShopArt.Visual("Window frame", street, new Vector3(cx + 2.22f, 1.65f, front - 0.03f), new Vector3(0.07f, 1.5f, 0.08f), s.Trim);
            ShopArt.Visual("Window frame", street, new Vector3(cx, 1.65f, front - 0.03f), new Vector3(0.06f, 1.5f, 0.06f), s.Trim);
            // Wider than the head by 0.1 at each end and 0.2 deep, so it stands out from the wall
            // as a ledge.
            ShopArt.Visual("Window sill", street, new Vector3(cx, 0.86f, front - 0.1f), new Vector3(4.7f, 0.07f, 0.2f), s.Stone);
        }
        // Centred on x = 3 and not 0, because the front reaches 6 further on the positive side.
        // The piece runs from -ShopHalfWidth - 0.2 to ShopHalfWidth + 6.2, an overhang of 0.2 at
        // each end.
        ShopArt.Visual("Roof edge", street, new Vector3(3f, h + 0.12f, front - 0.08f), new Vector3(2 * ShopHalfWidth + 6.4f, 0.24f, 0.22f), s.Stone);
        ShopArt.Visual("Roof edge", street, new Vector3(3f, h + 0.28f, front - 0.04f), new Vector3(2 * ShopHalfWidth + 6.2f, 0.1f, 0.16f), s.Trim);
        ShopArt.Visual("Plinth", street, new Vector3(3f, 0.14f, front - 0.04f), new Vector3(2 * ShopHalfWidth + 6.2f, 0.28f, 0.1f), s.Stone);

        // Across the street: each building a shop front below and framed windows above.
        var awnings = new[] { s.Awning1, s.Awning2, s.Awning3 };
        for (var i = 0; i < 8; i++)
        {
            // Widths repeat as 7, 9, 11. The awning is picked with the same i % 3, so buildings of
            // equal width also have the same awning colour.
            var w = 7f + (i % 3) * 2;
            // Multiplying before the remainder scatters the heights: i = 0 to 4 gives 6, 9, 12,
            // 7.5 and 10.5, and then the pattern repeats.
            var bh = 6f + (i * 37 % 5) * 1.5f;
            var x = -34f + i * 9.5f;
            // The plane of the far fronts. Here adding to it moves a piece toward the street, the
            // opposite of the shop's own front. The loop makes no walls, so x, w, bh and face have
            // to agree with the buildings these pieces hang on.
            const float face = -15.96f;
            ShopArt.Visual("Roof edge", street, new Vector3(x, bh + 0.1f, face + 0.12f), new Vector3(w + 0.3f, 0.3f, 0.3f), s.Stone);
            ShopArt.Visual("Roof edge", street, new Vector3(x, bh - 0.12f, face + 0.06f), new Vector3(w + 0.1f, 0.1f, 0.14f), s.Trim);
            // Neighbours needs an entry for each of the eight buildings; a shorter table would
            // throw here.
            var (name, bg) = Neighbours[i];
            var sign = ShopArt.Visual("Shop sign", street, new Vector3(x, 3.05f, face + 0.08f), new Vector3(w * 0.7f, 0.55f, 1), ShopArt.Label(name, Color.White, bg, 512, 64), MeshFactory.Quad);
            sign.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            // The board's front is at face + 0.07 and the lettering at face + 0.08, so the sign
            // stays just ahead of it and the two do not flicker. The extra 0.16 of width shows as
            // a border.
            ShopArt.Visual("Sign board", street, new Vector3(x, 3.05f, face + 0.04f), new Vector3(w * 0.7f + 0.16f, 0.7f, 0.06f), s.Iron);
            // The awning over the shop window, tipped toward the street.
            var awning = ShopArt.Visual("Awning", street, new Vector3(x, 2.65f, face + 0.5f), new Vector3(w * 0.8f, 0.05f, 1.1f), awnings[i % 3]);
            awning.Transform.LocalEulerAngles = new Vector3(-18f, 0, 0);
            ShopArt.Visual("Awning edge", street, new Vector3(x, 2.45f, face + 1.02f), new Vector3(w * 0.8f, 0.2f, 0.03f), awnings[i % 3]);
            // Shop window (lit at night with the houses' windows) and a door with its frame.
            ShopArt.Visual("Lit window", street, new Vector3(x + 0.7f, 1.25f, face + 0.02f), new Vector3(w * 0.55f, 1.6f, 0.04f), s.ShopGlass);
            ShopArt.Visual("Shop window frame", street, new Vector3(x + 0.7f, 0.42f, face + 0.06f), new Vector3(w * 0.55f + 0.14f, 0.1f, 0.14f), s.Trim);
            ShopArt.Visual("Shop window frame", street, new Vector3(x + 0.7f, 2.08f, face + 0.05f), new Vector3(w * 0.55f + 0.14f, 0.08f, 0.1f), s.Trim);
            // The door stands near the building's low-x end and the window is shifted 0.7 the
            // other way. At the narrowest width, 7, the door frame ends at x - 2.02 and the window
            // starts at x - 1.225, so they stay apart.
            var dx = x - w / 2 + 0.9f;
            ShopArt.Visual("Door", street, new Vector3(dx, 1.05f, face + 0.03f), new Vector3(0.95f, 2.1f, 0.05f), s.DoorPaint);
            ShopArt.Visual("Door frame", street, new Vector3(dx - 0.53f, 1.1f, face + 0.06f), new Vector3(0.1f, 2.2f, 0.1f), s.Trim);
            ShopArt.Visual("Door frame", street, new Vector3(dx + 0.53f, 1.1f, face + 0.06f), new Vector3(0.1f, 2.2f, 0.1f), s.Trim);
            ShopArt.Visual("Door frame", street, new Vector3(dx, 2.2f, face + 0.06f), new Vector3(1.16f, 0.12f, 0.1f), s.Trim);
            ShopArt.Visual("Door step", street, new Vector3(dx, 0.13f, face + 0.25f), new Vector3(1.2f, 0.06f, 0.4f), s.Stone);
            // The upper floors' windows: a sill and a head over each.
            for (var floor = 1; 1.3f + floor * 3f + 1.4f < bh - 0.4f; floor++)
                for (var col = 0; col < (int)(w / 2.4f); col++)
                {
                    // The last term centres the row by sharing out the width that whole 2.4
                    // columns leave over. For w = 7 there are two columns and 2.2 left, so the
                    // windows land at x - 1.2 and x + 1.2.
                    var wx = x - w / 2 + 1.2f + col * 2.4f + (w - (int)(w / 2.4f) * 2.4f) / 2;
                    // This is the window's lower edge. The loop condition keeps its top, 1.4
                    // higher, at least 0.4 below the roof: a height of 6 gets no upper floor, 7.5
                    // and 9 get one, 10.5 and 12 get two.
                    var wy = 1.3f + floor * 3f;
                    // Sill, head, jambs and mullion in one shared mesh: one object a window.
                    var surround = ShopArt.Visual("Window surround", street, new Vector3(wx, wy, face), Vector3.One, s.Trim, WindowSurround.Value);
                    // The shared mesh is modelled at full size, so any scale but one would distort
                    // its frame.
                    surround.Transform.LocalScale = Vector3.One;
                }
        }

        // A crossing in front of the shop.
        for (var k = 0; k < 7; k++)
            ShopArt.Visual("Crossing", street, new Vector3(-1.2f + k * 0.45f - 0.15f, -0.003f, -10.5f), new Vector3(0.28f, 0.005f, 5.4f), art.Lane);
        // Parking bays along the far kerb.
        for (var bx = -30f; bx <= 30f; bx += 5.5f)
            if (MathF.Abs(bx) > 3f) ShopArt.Visual("Bay line", street, new Vector3(bx, -0.003f, -12.9f), new Vector3(0.1f, 0.005f, 2f), art.Lane);

        // The far pavement: benches, bins and bollards.
        foreach (var bx in (ReadOnlySpan<float>)[-19f, 6.5f, 23f]) Bench(street, s, new Vector3(bx, 0.11f, -15.3f));
        // Each bin stands 1.5 along from a bench, which leaves 0.35 between their solid boxes.
        // Move the two lists together. The 0.11 is the height of the far pavement.
        foreach (var bx in (ReadOnlySpan<float>)[-17.5f, 8f, 24.5f]) StreetBin(street, s, art, new Vector3(bx, 0.11f, -15.35f));
        for (var bx = -3.5f; bx <= 3.6f; bx += 1.4f)
        {
            // Six posts, from -3.5 to 3.5. The loop's limit is 3.6 so that rounding in the
            // repeated additions cannot drop the last one.
            ShopArt.Visual("Bollard", street, new Vector3(bx, 0.11f + 0.45f, -14.35f), new Vector3(0.14f, 0.9f, 0.14f), s.Iron, MeshFactory.Cylinder);
            ShopArt.Visual("Bollard cap", street, new Vector3(bx, 0.11f + 0.92f, -14.35f), new Vector3(0.17f, 0.1f, 0.17f), s.Chrome, MeshFactory.Sphere);
        }

        // Parked cars on the far side.
        Car(street, s, new Vector3(-22.5f, 0, -12.75f), s.CarPaint[0]);
        Car(street, s, new Vector3(-11.5f, 0, -12.75f), s.CarPaint[1]);
        Car(street, s, new Vector3(11.5f, 0, -12.75f), s.CarPaint[2]);
        Car(street, s, new Vector3(22.5f, 0, -12.75f), s.CarPaint[3]);
    }

    /// <summary>
    /// Built on first use and then reused by all the upper windows, so changing this mesh would
    /// change each of them.
    /// </summary>
    static readonly Lazy<Mesh> WindowSurround = new(() =>
    {
        var m = new Mesh("Window surround");
        // Scale comes first, then translation, so centre stays in real units. In the other order
        // the offset would be multiplied by the size as well.
        void Piece(Vector3 centre, Vector3 size) => m.Append(MeshFactory.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre));
        // The origin is the middle of the window's lower edge: the sill's top is at y = 0, the
        // uprights run from 0 to 1.4 and the head closes them above.
        Piece(new Vector3(0, -0.04f, 0.08f), new Vector3(1.45f, 0.08f, 0.18f));
        Piece(new Vector3(0, 1.45f, 0.04f), new Vector3(1.4f, 0.1f, 0.08f));
        Piece(new Vector3(-0.64f, 0.7f, 0.03f), new Vector3(0.08f, 1.4f, 0.06f));
        Piece(new Vector3(0.64f, 0.7f, 0.03f), new Vector3(0.08f, 1.4f, 0.06f));
        Piece(new Vector3(0, 0.7f, 0.03f), new Vector3(0.05f, 1.4f, 0.04f));
        // Done after the last piece, so the bounds enclose the whole frame.
        m.RecalculateBounds();
        return m;
    });

    static void Bench(Transform parent, StreetArt s, Vector3 at)
    {
        // The solid box is centred at half its height, so it rests on the point given by at. Its
        // 0.9 matches the top of the back rest, and the parts below are drawn only. The back is on
        // the negative z side, so the seat faces the street.
        var b = ShopArt.Solid("Bench", parent, at, new Vector3(1.8f, 0.9f, 0.6f), new Vector3(0, 0.45f, 0));
        var t = b.Transform;
        for (var k = 0; k < 3; k++)
            ShopArt.Visual("Slat", t, new Vector3(0, 0.45f, -0.16f + k * 0.15f), new Vector3(1.8f, 0.05f, 0.12f), s.BenchWood);
        var back = ShopArt.Visual("Back", t, new Vector3(0, 0.75f, -0.28f), new Vector3(1.8f, 0.3f, 0.05f), s.BenchWood);
        back.Transform.LocalEulerAngles = new Vector3(-12, 0, 0);
        foreach (var x in (ReadOnlySpan<float>)[-0.8f, 0.8f])
        {
            // The legs reach 0.44 and the slats' undersides are at 0.425, so the two meet without
            // a gap.
            ShopArt.Visual("Leg", t, new Vector3(x, 0.22f, 0), new Vector3(0.06f, 0.44f, 0.5f), s.Iron);
            ShopArt.Visual("Arm", t, new Vector3(x, 0.6f, -0.02f), new Vector3(0.06f, 0.05f, 0.48f), s.Iron);
        }
    }

    static void StreetBin(Transform parent, StreetArt s, ShopArt art, Vector3 at)
    {
        // A square box stands in for the round body when the player walks into it.
        var b = ShopArt.Solid("Street bin", parent, at, new Vector3(0.5f, 0.9f, 0.5f), new Vector3(0, 0.45f, 0));
        ShopArt.Visual("Body", b.Transform, new Vector3(0, 0.42f, 0), new Vector3(0.48f, 0.84f, 0.48f), art.Bin, MeshFactory.Cylinder);
        ShopArt.Visual("Rim", b.Transform, new Vector3(0, 0.86f, 0), new Vector3(0.54f, 0.06f, 0.54f), s.Iron, MeshFactory.Cylinder);
        // A flattened sphere centred near the rim's top, so only its upper part shows, as a dome.
        ShopArt.Visual("Lid", b.Transform, new Vector3(0, 0.9f, 0), new Vector3(0.46f, 0.12f, 0.46f), s.Iron, MeshFactory.Sphere);
    }

    static void Car(Transform parent, StreetArt s, Vector3 at, Material paint)
    {
        // One box covers body and cabin, from the ground to 1.5. The headlamps are at positive x,
        // so all parked cars point that way.
        var car = ShopArt.Solid("Parked car", parent, at, new Vector3(4.1f, 1.5f, 1.8f), new Vector3(0, 0.75f, 0));
        var t = car.Transform;
        // A rounded body, a cabin with its windows, wheels, lamps and bumpers; long along X.
        ShopArt.Visual("Body", t, new Vector3(0, 0.58f, 0), new Vector3(4.0f, 0.46f, 1.72f), paint);
        ShopArt.Visual("Cabin", t, new Vector3(-0.2f, 1.1f, 0), new Vector3(2.1f, 0.55f, 1.56f), paint);
        ShopArt.Visual("Windscreen", t, new Vector3(0.88f, 1.1f, 0), new Vector3(0.05f, 0.48f, 1.44f), s.CarGlass).Transform.LocalEulerAngles = new Vector3(0, 0, 28);
        // One box through the whole cabin: 0.02 wider, so glass shows 0.01 on each side, but
        // shorter and lower, so it stays hidden at the ends and the roof.
        ShopArt.Visual("Side windows", t, new Vector3(-0.2f, 1.12f, 0), new Vector3(1.9f, 0.42f, 1.58f), s.CarGlass);
        ShopArt.Visual("Rear window", t, new Vector3(-1.28f, 1.1f, 0), new Vector3(0.05f, 0.46f, 1.42f), s.CarGlass).Transform.LocalEulerAngles = new Vector3(0, 0, -24);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(1.3f, 0.82f), (1.3f, -0.82f), (-1.3f, 0.82f), (-1.3f, -0.82f)])
        {
            // The quarter turn lays the cylinder's axis across the car. Its centre height is half
            // its 0.66 diameter, so the wheel touches the ground.
            ShopArt.Visual("Wheel", t, new Vector3(x, 0.33f, z), new Vector3(0.66f, 0.22f, 0.66f), s.Tyre, MeshFactory.Cylinder).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            // The factor 1.14 puts the hub at 0.935, just past the tyre's outer face at 0.93, and
            // works for both signs of z.
            ShopArt.Visual("Hub", t, new Vector3(x, 0.33f, z * 1.14f), new Vector3(0.34f, 0.02f, 0.34f), s.Chrome, MeshFactory.Cylinder).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        }
        foreach (var z in (ReadOnlySpan<float>)[0.6f, -0.6f])
        {
            ShopArt.Visual("Head lamp", t, new Vector3(2.04f, 0.68f, z), new Vector3(0.05f, 0.14f, 0.3f), s.Lights);
            // Uses the red awning material, so recolouring that awning also recolours the tail
            // lamps.
            ShopArt.Visual("Tail lamp", t, new Vector3(-2.04f, 0.68f, z), new Vector3(0.05f, 0.12f, 0.26f), s.Awning1);
        }
        ShopArt.Visual("Bumper", t, new Vector3(2.06f, 0.42f, 0), new Vector3(0.1f, 0.14f, 1.7f), s.Iron);
        ShopArt.Visual("Bumper", t, new Vector3(-2.06f, 0.42f, 0), new Vector3(0.1f, 0.14f, 1.7f), s.Iron);
    }
}
