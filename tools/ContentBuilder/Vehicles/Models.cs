using SkiaSharp;
using Zorbel.ContentBuilder.Core;
using static Zorbel.ContentBuilder.Vehicles.Kit;

namespace Zorbel.ContentBuilder.Vehicles;

/// <summary>
/// The drawings of the vehicles. Each model returns its five pieces in the order they are
/// numbered (piece_1 .. piece_5); each piece carries its draw order.
/// Models are drawn at a natural size; the catalogue scales each one up to fit the puzzle frame.
/// </summary>
public static class Models
{
    public static VehicleModel Build(string model, Kit k)
    {
        var m = new VehicleModel();
        m.Pieces.AddRange(model switch
        {
            "car" => Car(k, CarTop.None),
            "taxi" => Car(k, CarTop.Taxi),
            "police" => Car(k, CarTop.Police),
            "racecar" => RaceCar(k),
            "jeep" => Jeep(k),
            "pickup" => Pickup(k),
            "van" => Van(k),
            "camper" => Camper(k),
            "icecream" => IceCream(k),
            "ambulance" => Ambulance(k),
            "boxtruck" => BoxTruck(k),
            "bigtruck" => BigTruck(k),
            "firetruck" => FireEngine(k),
            "towtruck" => TowTruck(k),
            "garbage" => Garbage(k),
            "mixer" => Mixer(k),
            "dumptruck" => DumpTruck(k),
            "crane" => Crane(k),
            "tanker" => Tanker(k),
            "schoolbus" => Bus(k, school: true),
            "bus" => Bus(k, school: false),
            "doubledecker" => DoubleDecker(k),
            "tractor" => Tractor(k),
            "excavator" => Excavator(k),
            "bulldozer" => Bulldozer(k),
            "monster" => Monster(k),
            "motorbike" => Motorbike(k),
            "train" => Train(k),
            "roller" => Roller(k),
            "forklift" => Forklift(k),
            "plane" => Plane(k),
            "helicopter" => Helicopter(k),
            "boat" => Boat(k),
            "rocket" => Rocket(k),
            _ => throw new ArgumentException($"unknown vehicle model '{model}'"),
        });
        if (m.Pieces.Count != 5) throw new InvalidOperationException($"{model}: {m.Pieces.Count} pieces");
        return m;
    }

    // ---- pieces shared by several models ----

    private static SKColor Hub(Kit k) => k.Trim;

    private static Shape Bumper(float x0, float x1, float y0 = 0.32f, float y1 = 0.62f) => S(R(x0, y0, x1, y1, 0.12f), Grey);

    /// <summary>A truck cab facing right between x0 and x1, from the chassis up to `top`.</summary>
    private static IEnumerable<Shape> TruckCab(Kit k, float x0, float x1, float top, SKColor? colour = null, float bottom = 0.45f)
    {
        var c = colour ?? k.Main;
        yield return S(P(0.2f, x0, bottom, x1, bottom, x1, 1.35f, x1 - 0.38f, top, x0, top), c, shine: true);
        foreach (var g in Glass(P(0.1f, x0 + 0.22f, 1.45f, x1 - 0.12f, 1.45f, x1 - 0.45f, top - 0.2f, x0 + 0.22f, top - 0.2f))) yield return g;
        yield return L(1, x0 + 0.12f, 1.35f, x1 - 0.05f, 1.35f);
        yield return In(R(x0 + 0.3f, 1.12f, x0 + 0.6f, 1.22f, 0.05f), Ink.Outline, 0);
        yield return Lamp(x1 - 0.08f, 0.95f, 0.1f, 0.14f);
        yield return Bumper(x1 - 0.25f, x1 + 0.12f);
    }

    private static Shape Chassis(float x0, float x1, float y0 = 0.35f, float y1 = 0.75f) => S(R(x0, y0, x1, y1, 0.1f), DarkGrey);

    // ---- cars ----

    private enum CarTop { None, Taxi, Police }

    private static IEnumerable<PieceModel> Car(Kit k, CarTop top)
    {
        var body = new List<Shape>
        {
            S(P(0.32f, -2.2f, 0.38f, 2.2f, 0.38f, 2.25f, 1.15f, 1.85f, 1.45f, -2.0f, 1.5f, -2.25f, 1.2f), k.Main, shine: true),
            S(R(-2.35f, 0.3f, -1.8f, 0.62f, 0.13f), Grey),
            S(R(1.75f, 0.3f, 2.35f, 0.62f, 0.13f), Grey),
            Lamp(2.0f, 1.1f, 0.17f, 0.12f),
            In(R(-2.22f, 1.0f, -2.02f, 1.28f, 0.06f), Ink.TailLamp),
            In(R(-0.75f, 1.12f, -0.45f, 1.22f, 0.05f), Ink.Outline, 0),
            In(R(0.55f, 1.12f, 0.85f, 1.22f, 0.05f), Ink.Outline, 0),
        };
        if (top == CarTop.Taxi)
            for (int i = 0; i < 12; i++)
                body.Add(In(R(-2.0f + i * 0.34f, 0.72f, -1.83f + i * 0.34f, 0.89f, 0), i % 2 == 0 ? Black : Ink.White, 0.4f));
        if (top == CarTop.Police)
        {
            body.Add(In(R(-2.15f, 0.7f, 2.15f, 0.95f, 0.02f), k.Second, 0.6f));
            body.Add(Text("POLICE", 0.05f, 0.83f, 0.18f, k.Main));
        }
        var cabin = new List<Shape>
        {
            S(P(0.28f, -1.55f, 1.3f, -1.05f, 2.3f, 0.72f, 2.3f, 1.5f, 1.3f), top == CarTop.Police ? Ink.White : k.Main),
        };
        cabin.AddRange(Glass(P(0.08f, -1.27f, 1.5f, -0.92f, 2.1f, -0.08f, 2.1f, -0.08f, 1.5f)));
        cabin.AddRange(Glass(P(0.08f, 0.08f, 1.5f, 0.08f, 2.1f, 0.62f, 2.1f, 1.15f, 1.5f)));
        if (top == CarTop.Taxi)
        {
            cabin.Add(S(R(-0.55f, 2.2f, 0.35f, 2.72f, 0.14f), k.Second));
            cabin.Add(Text("TAXI", -0.1f, 2.46f, 0.22f, Black));
        }
        if (top == CarTop.Police)
        {
            cabin.Add(S(R(-0.7f, 2.22f, -0.1f, 2.6f, 0.14f), new SKColor(0xFF, 0x4D, 0x5E)));
            cabin.Add(S(R(-0.1f, 2.22f, 0.5f, 2.6f, 0.14f), new SKColor(0x3F, 0x8C, 0xFF)));
        }
        yield return Piece("back", Cut(body, -5, 0.05f));
        yield return Piece("front", Cut(body, 0.05f, 5));
        yield return Piece(top == CarTop.Taxi ? "roof" : top == CarTop.Police ? "roof" : "cabin", cabin).Z(0);
        yield return Wheel("back wheel", -1.35f, 0.52f, Hub(k));
        yield return Wheel("front wheel", 1.38f, 0.52f, Hub(k));
    }

    private static IEnumerable<PieceModel> RaceCar(Kit k)
    {
        var body = new List<Shape>
        {
            S(P(0.22f, -2.3f, 0.4f, 2.0f, 0.4f, 2.55f, 0.55f, 2.45f, 0.85f, 0.7f, 1.12f, -0.9f, 1.2f, -2.1f, 1.25f, -2.35f, 0.95f), k.Main, shine: true),
            In(O(-0.55f, 0.8f, 0.3f), Ink.White),
            Text("7", -0.55f, 0.8f, 0.3f, Black),
            In(R(0.3f, 0.62f, 2.1f, 0.74f, 0.05f), k.Second, 0.5f),
            In(R(-2.1f, 0.62f, -1.0f, 0.74f, 0.05f), k.Second, 0.5f),
        };
        yield return Piece("back", Cut(body, -5, -0.1f), S(P(0.06f, -2.45f, 1.05f, -2.05f, 1.05f, -1.9f, 1.75f, -2.6f, 1.95f, -2.6f, 1.7f), k.Second));
        yield return Piece("front", Cut(body, -0.1f, 5));
        yield return Piece("driver",
            S(P(0.12f, -0.55f, 1.05f, 0.75f, 1.05f, 0.4f, 1.42f, -0.4f, 1.42f), Black),
            S(O(-0.05f, 1.62f, 0.38f), k.Second),
            Glass(P(0.08f, -0.02f, 1.45f, 0.36f, 1.5f, 0.34f, 1.8f, -0.02f, 1.8f))).Z(0);
        yield return Wheel("back wheel", -1.45f, 0.6f, Hub(k));
        yield return Wheel("front wheel", 1.55f, 0.52f, Hub(k));
    }

    private static IEnumerable<PieceModel> Jeep(Kit k)
    {
        yield return Piece("body",
            S(P(0.22f, -1.95f, 0.42f, 2.05f, 0.42f, 2.1f, 1.35f, 0.6f, 1.45f, -1.95f, 1.45f), k.Main, shine: true),
            Bumper(1.8f, 2.3f), Bumper(-2.1f, -1.7f),
            Lamp(1.98f, 1.12f, 0.12f, 0.12f),
            L(1, 0.3f, 0.5f, 0.3f, 1.42f), L(1, -0.95f, 0.5f, -0.95f, 1.42f),
            In(R(-0.6f, 1.15f, -0.3f, 1.25f, 0.05f), Ink.Outline, 0),
            In(R(0.7f, 1.15f, 1.0f, 1.25f, 0.05f), Ink.Outline, 0));
        yield return Piece("cage",
            S(P(0.1f, 0.65f, 1.3f, 0.85f, 1.3f, 0.6f, 2.4f, 0.42f, 2.4f), k.Second),
            S(R(-1.75f, 2.25f, 0.6f, 2.45f, 0.08f), k.Second),
            S(R(-1.75f, 1.3f, -1.55f, 2.4f, 0.08f), k.Second),
            S(R(-0.6f, 1.3f, -0.42f, 2.4f, 0.08f), k.Second),
            S(R(-1.6f, 1.4f, -0.55f, 2.3f, 0.02f), Ink.Glass, 0),
            S(R(-0.47f, 1.4f, 0.62f, 2.3f, 0.02f), Ink.Glass, 0),
            Glass(P(0.04f, 0.7f, 1.45f, 0.78f, 1.45f, 0.58f, 2.22f, 0.5f, 2.22f)),
            S(R(-1.75f, 2.25f, 0.6f, 2.45f, 0.08f), k.Second),
            S(R(-1.75f, 1.3f, -1.55f, 2.4f, 0.08f), k.Second),
            S(R(-0.6f, 1.3f, -0.42f, 2.4f, 0.08f), k.Second),
            S(P(0.1f, 0.65f, 1.3f, 0.85f, 1.3f, 0.6f, 2.4f, 0.42f, 2.4f), k.Second)).Z(0);
        yield return Piece("spare tyre", SpareTyre(-2.2f, 1.1f, 0.46f, Hub(k)), S(R(-2.0f, 0.95f, -1.9f, 1.25f, 0.03f), DarkGrey)).Z(2);
        yield return Wheel("back wheel", -1.2f, 0.58f, Hub(k));
        yield return Wheel("front wheel", 1.3f, 0.58f, Hub(k));
    }

    private static IEnumerable<PieceModel> Pickup(Kit k)
    {
        var front = new List<Shape>
        {
            S(P(0.22f, -0.35f, 0.4f, 2.3f, 0.4f, 2.35f, 1.2f, 2.0f, 1.4f, 1.0f, 1.45f, 0.6f, 2.35f, -0.35f, 2.35f), k.Main, shine: true),
        };
        front.AddRange(Glass(P(0.08f, -0.15f, 1.5f, 0.85f, 1.5f, 0.5f, 2.15f, -0.15f, 2.15f)));
        front.Add(Lamp(2.15f, 1.05f, 0.13f, 0.11f));
        front.Add(Bumper(1.95f, 2.45f));
        front.Add(In(R(0.0f, 1.18f, 0.3f, 1.28f, 0.05f), Ink.Outline, 0));
        yield return Piece("cab", front);
        yield return Piece("bed",
            S(P(0.15f, -2.35f, 0.4f, -0.3f, 0.4f, -0.3f, 1.45f, -2.35f, 1.45f), k.Main, shine: true),
            Bumper(-2.5f, -2.1f),
            In(R(-2.28f, 1.05f, -2.12f, 1.3f, 0.04f), Ink.TailLamp),
            L(1, -2.2f, 1.3f, -0.45f, 1.3f));
        yield return Piece("cargo",
            S(R(-2.0f, 1.3f, -0.75f, 2.25f, 0.1f), new SKColor(0xE8, 0xB0, 0x5E)),
            L(1, -1.38f, 1.35f, -1.38f, 2.2f), L(1, -1.95f, 1.78f, -0.8f, 1.78f)).Z(0);
        yield return Wheel("back wheel", -1.4f, 0.55f, Hub(k));
        yield return Wheel("front wheel", 1.4f, 0.55f, Hub(k));
    }

    private static List<Shape> VanBody(Kit k, SKColor c)
    {
        var body = new List<Shape>
        {
            S(P(0.3f, -2.2f, 0.38f, 2.25f, 0.38f, 2.3f, 1.25f, 1.75f, 1.55f, 1.25f, 2.65f, -2.2f, 2.65f), c, shine: true),
            Bumper(1.95f, 2.45f), Bumper(-2.35f, -1.9f),
            Lamp(2.12f, 1.1f, 0.14f, 0.12f),
            In(R(-2.15f, 1.0f, -1.98f, 1.3f, 0.04f), Ink.TailLamp),
        };
        body.AddRange(Glass(P(0.08f, 0.45f, 1.55f, 1.58f, 1.55f, 1.15f, 2.45f, 0.45f, 2.45f)));
        return body;
    }

    private static IEnumerable<PieceModel> Van(Kit k)
    {
        var body = VanBody(k, k.Main);
        body.Add(In(R(-1.85f, 1.05f, -0.45f, 2.1f, 0.12f), k.Second, 0.8f));
        body.Add(Text("POST", -1.15f, 1.58f, 0.26f, Ink.White));
        body.Add(L(1, 0.3f, 0.5f, 0.3f, 2.55f));
        body.Add(In(R(0.5f, 1.22f, 0.8f, 1.32f, 0.05f), Ink.Outline, 0));
        yield return Piece("back", Cut(body, -5, 0.3f));
        yield return Piece("front", Cut(body, 0.3f, 5));
        yield return Piece("roof rack",
            S(R(-1.9f, 2.55f, 0.6f, 2.72f, 0.06f), DarkGrey),
            S(R(-1.7f, 2.68f, -0.75f, 3.25f, 0.08f), new SKColor(0xE8, 0xB0, 0x5E)),
            S(R(-0.65f, 2.68f, 0.35f, 3.1f, 0.08f), new SKColor(0xF2, 0xC9, 0x7E)),
            L(1, -1.22f, 2.72f, -1.22f, 3.2f)).Z(0);
        yield return Wheel("back wheel", -1.35f, 0.55f, Hub(k));
        yield return Wheel("front wheel", 1.4f, 0.55f, Hub(k));
    }

    private static IEnumerable<PieceModel> Camper(Kit k)
    {
        yield return Piece("body",
            S(P(0.35f, -2.15f, 0.38f, 2.15f, 0.38f, 2.2f, 1.5f, -2.15f, 1.5f), k.Main, shine: true),
            In(O(1.9f, 0.95f, 0.28f, 0.28f), Ink.White),
            Bumper(1.85f, 2.35f), Bumper(-2.3f, -1.85f),
            Lamp(2.08f, 1.2f, 0.1f, 0.12f),
            L(1, 0.75f, 0.5f, 0.75f, 1.45f), L(1, -0.2f, 0.5f, -0.2f, 1.45f));
        var upper = new List<Shape>
        {
            S(P(0.4f, -2.15f, 1.45f, 2.2f, 1.45f, 2.0f, 2.55f, -2.1f, 2.6f), k.Second, shine: true),
        };
        upper.AddRange(Win(-1.85f, 1.65f, -1.0f, 2.35f, 0.14f));
        upper.AddRange(Win(-0.8f, 1.65f, 0.05f, 2.35f, 0.14f));
        upper.AddRange(Win(0.25f, 1.65f, 1.1f, 2.35f, 0.14f));
        upper.AddRange(Glass(P(0.1f, 1.3f, 1.65f, 2.02f, 1.65f, 1.85f, 2.35f, 1.3f, 2.35f)));
        yield return Piece("windows", upper).Z(0);
        yield return Piece("pop-top",
            S(P(0.15f, -1.7f, 2.5f, 1.2f, 2.5f, 0.9f, 3.25f, -1.6f, 3.25f), new SKColor(0xFF, 0x9F, 0x43)),
            L(1, -1.0f, 2.55f, -1.0f, 3.2f), L(1, -0.2f, 2.55f, -0.2f, 3.2f), L(1, 0.6f, 2.55f, 0.6f, 3.2f)).Z(-1);
        yield return Wheel("back wheel", -1.3f, 0.55f, Hub(k));
        yield return Wheel("front wheel", 1.3f, 0.55f, Hub(k));
    }

    private static IEnumerable<PieceModel> IceCream(Kit k)
    {
        var body = VanBody(k, k.Main);
        body.Add(In(R(-1.85f, 1.35f, -0.35f, 2.3f, 0.1f), new SKColor(0x6B, 0x4A, 0x3A)));
        for (int i = 0; i < 5; i++)
            body.Add(In(P(0.05f, -1.95f + i * 0.32f, 2.45f, -1.63f + i * 0.32f, 2.45f, -1.63f + i * 0.32f, 2.2f, -1.79f + i * 0.32f, 2.1f, -1.95f + i * 0.32f, 2.2f),
                i % 2 == 0 ? Ink.White : k.Second, 0.6f));
        body.Add(In(R(-1.85f, 0.62f, -0.35f, 1.15f, 0.1f), k.Second, 0.8f));
        body.Add(L(1, 0.3f, 0.5f, 0.3f, 2.55f));
        yield return Piece("back", Cut(body, -5, 0.3f));
        yield return Piece("front", Cut(body, 0.3f, 5));
        yield return Piece("cone",
            S(P(0.08f, -1.35f, 3.05f, -0.35f, 3.05f, -0.85f, 2.55f), new SKColor(0xF0, 0xB8, 0x60)),
            S(O(-0.85f, 3.25f, 0.55f, 0.38f), new SKColor(0xFF, 0x9E, 0xC8)),
            S(O(-0.85f, 3.62f, 0.36f, 0.3f), new SKColor(0xA8, 0xF0, 0xC8)),
            In(O(-0.85f, 3.98f, 0.12f), new SKColor(0xFF, 0x3B, 0x5C)),
            L(1, -1.15f, 2.9f, -0.7f, 2.62f), L(1, -0.55f, 2.9f, -1.0f, 2.62f)).Z(0);
        yield return Wheel("back wheel", -1.35f, 0.55f, Hub(k));
        yield return Wheel("front wheel", 1.4f, 0.55f, Hub(k));
    }

    private static IEnumerable<PieceModel> Ambulance(Kit k)
    {
        yield return Piece("box",
            S(R(-2.3f, 0.4f, 0.75f, 2.65f, 0.22f), Ink.White, shine: true),
            In(R(-2.2f, 1.0f, 0.7f, 1.2f, 0), k.Main, 0.5f),
            In(P(0, -1.15f, 1.45f, -0.9f, 1.45f, -0.9f, 1.7f, -0.65f, 1.7f, -0.65f, 1.95f, -0.9f, 1.95f, -0.9f, 2.2f,
                -1.15f, 2.2f, -1.15f, 1.95f, -1.4f, 1.95f, -1.4f, 1.7f, -1.15f, 1.7f), k.Main, 0.7f),
            Bumper(-2.45f, -2.0f),
            In(R(-2.25f, 0.6f, -2.08f, 0.88f, 0.04f), Ink.TailLamp));
        yield return Piece("cab", TruckCab(k, 0.7f, 2.3f, 2.15f, Ink.White), In(R(0.72f, 1.0f, 2.28f, 1.2f, 0), k.Main, 0.5f));
        yield return Piece("light bar",
            S(R(-1.4f, 2.6f, -0.2f, 2.78f, 0.06f), Grey),
            S(O(-1.05f, 2.92f, 0.26f, 0.22f), new SKColor(0x3F, 0x9C, 0xFF)),
            S(O(-0.55f, 2.92f, 0.26f, 0.22f), new SKColor(0xFF, 0x4D, 0x5E))).Z(0);
        yield return Wheel("back wheel", -1.4f, 0.55f, Hub(k));
        yield return Wheel("front wheel", 1.5f, 0.55f, Hub(k));
    }

    private static IEnumerable<PieceModel> BoxTruck(Kit k)
    {
        yield return Piece("box",
            S(R(-2.4f, 0.72f, 0.8f, 2.95f, 0.16f), k.Second, shine: true),
            In(R(-2.1f, 1.1f, 0.5f, 2.55f, 0.2f), Ink.Light(k.Second, 0.35f), 0.7f),
            In(Ink.Star(-0.8f, 1.82f, 0.5f, 0.22f, 0.06f), k.Trim, 0.8f));
        yield return Piece("cab", TruckCab(k, 0.8f, 2.35f, 2.3f));
        yield return Piece("chassis", Chassis(-2.5f, 0.9f, 0.35f, 0.78f),
            S(R(-0.6f, 0.3f, 0.3f, 0.7f, 0.12f), Grey),
            In(R(-2.45f, 0.45f, -2.25f, 0.68f, 0.04f), Ink.TailLamp)).Z(0);
        yield return Wheel("back wheel", -1.55f, 0.55f, Hub(k));
        yield return Wheel("front wheel", 1.5f, 0.55f, Hub(k));
    }

    private static IEnumerable<PieceModel> BigTruck(Kit k)
    {
        yield return Piece("trailer",
            S(R(-3.5f, 0.8f, 0.75f, 3.0f, 0.16f), k.Second, shine: true),
            L(1, -2.45f, 0.9f, -2.45f, 2.9f), L(1, -1.4f, 0.9f, -1.4f, 2.9f), L(1, -0.35f, 0.9f, -0.35f, 2.9f),
            In(R(-3.45f, 0.45f, -0.7f, 0.85f, 0.1f), DarkGrey),
            In(R(-3.42f, 1.0f, -3.27f, 1.3f, 0.04f), Ink.TailLamp));
        yield return Piece("cab", TruckCab(k, 1.15f, 3.0f, 2.55f), S(R(0.85f, 0.35f, 1.25f, 1.0f, 0.1f), DarkGrey)).Z(3);
        yield return Piece("exhaust",
            S(R(0.86f, 0.95f, 1.12f, 3.2f, 0.1f), Ink.Steel),
            S(R(0.8f, 3.1f, 1.18f, 3.3f, 0.06f), DarkGrey),
            S(R(0.5f, 0.45f, 1.12f, 0.9f, 0.14f), Ink.Steel)).Z(2);
        yield return Wheel("back wheel", -2.5f, 0.58f, Hub(k));
        yield return Wheel("front wheel", 2.15f, 0.58f, Hub(k));
    }

    private static IEnumerable<PieceModel> FireEngine(Kit k)
    {
        yield return Piece("body",
            S(R(-2.6f, 0.4f, 0.75f, 2.0f, 0.16f), k.Main, shine: true),
            In(R(-2.4f, 0.7f, -1.4f, 1.7f, 0.1f), Ink.Light(k.Main, 0.2f), 0.7f),
            In(R(-1.25f, 0.7f, -0.25f, 1.7f, 0.1f), Ink.Light(k.Main, 0.2f), 0.7f),
            In(O(0.28f, 1.2f, 0.32f), Ink.Steel), In(O(0.28f, 1.2f, 0.13f), DarkGrey),
            In(R(-2.58f, 0.5f, -2.42f, 0.75f, 0.04f), Ink.Lamp));
        yield return Piece("cab", TruckCab(k, 0.7f, 2.4f, 2.35f),
            S(R(1.0f, 2.3f, 1.5f, 2.55f, 0.1f), new SKColor(0x3F, 0x9C, 0xFF)),
            In(R(0.72f, 0.85f, 2.38f, 1.0f, 0), Ink.White, 0.5f));
        var ladder = new List<Shape>
        {
            S(R(-2.75f, 2.05f, 1.2f, 2.25f, 0.08f), Ink.Steel),
            S(R(-2.75f, 2.55f, 1.2f, 2.75f, 0.08f), Ink.Steel),
        };
        for (int i = 0; i < 10; i++) ladder.Add(S(R(-2.55f + i * 0.39f, 2.2f, -2.45f + i * 0.39f, 2.6f, 0.03f), Ink.Steel, 0.6f));
        yield return Piece("ladder", ladder).Z(2);
        yield return Wheel("back wheel", -1.6f, 0.56f, Hub(k));
        yield return Wheel("front wheel", 1.6f, 0.56f, Hub(k));
    }

    private static IEnumerable<PieceModel> TowTruck(Kit k)
    {
        yield return Piece("cab", TruckCab(k, 0.45f, 2.1f, 2.3f), S(R(0.75f, 2.25f, 1.25f, 2.48f, 0.1f), new SKColor(0xFF, 0xA5, 0x2E)));
        yield return Piece("bed",
            S(R(-2.3f, 0.4f, 0.5f, 1.25f, 0.12f), k.Second, shine: true),
            L(1, -1.4f, 0.5f, -1.4f, 1.15f), L(1, -0.5f, 0.5f, -0.5f, 1.15f),
            In(R(-2.25f, 0.6f, -2.1f, 0.88f, 0.04f), Ink.TailLamp));
        var hook = new SKPath();
        hook.AddArc(new SKRect(-2.95f, 0.95f, -2.45f, 1.45f), 0, 200);
        yield return Piece("boom",
            S(P(0.1f, -1.0f, 1.15f, -0.55f, 1.15f, -2.5f, 2.6f, -2.85f, 2.45f), k.Trim),
            S(R(-2.75f, 1.4f, -2.62f, 2.55f, 0.04f), DarkGrey),
            new Shape { Path = hook, Color = DarkGrey, Line = 3.5f, StrokeOnly = true },
            S(R(-2.82f, 1.3f, -2.55f, 1.48f, 0.05f), DarkGrey)).Z(0);
        yield return Wheel("back wheel", -1.35f, 0.55f, Hub(k));
        yield return Wheel("front wheel", 1.4f, 0.55f, Hub(k));
    }

    private static IEnumerable<PieceModel> Garbage(Kit k)
    {
        yield return Piece("cab", TruckCab(k, 0.85f, 2.45f, 2.3f, k.Second));
        yield return Piece("body",
            S(P(0.3f, -2.2f, 0.4f, 0.95f, 0.4f, 0.95f, 2.75f, -1.7f, 2.75f, -2.3f, 2.2f), k.Main, shine: true),
            L(1, -1.45f, 0.55f, -1.45f, 2.65f), L(1, -0.4f, 0.55f, -0.4f, 2.65f),
            In(Ink.Circle(-0.9f, 1.45f, 0.35f), Ink.White),
            In(Ink.Star(-0.9f, 1.45f, 0.26f, 0.12f, 0.03f, 3), k.Main, 0.6f));
        yield return Piece("bin",
            S(P(0.08f, -2.85f, 0.5f, -2.25f, 0.5f, -2.15f, 1.55f, -2.95f, 1.55f), new SKColor(0x4C, 0x9A, 0xFF)),
            S(R(-3.02f, 1.5f, -2.08f, 1.7f, 0.06f), new SKColor(0x35, 0x75, 0xD6)),
            L(1, -2.75f, 0.7f, -2.8f, 1.4f), L(1, -2.35f, 0.7f, -2.3f, 1.4f)).Z(2);
        yield return Wheel("back wheel", -1.2f, 0.56f, Hub(k));
        yield return Wheel("front wheel", 1.6f, 0.56f, Hub(k));
    }

    private static IEnumerable<PieceModel> Mixer(Kit k)
    {
        yield return Piece("cab", TruckCab(k, 0.75f, 2.35f, 2.3f));
        yield return Piece("chassis", Chassis(-2.55f, 0.85f, 0.35f, 0.85f),
            S(P(0.08f, -0.4f, 0.8f, 0.0f, 0.8f, -0.25f, 1.5f, -0.6f, 1.5f), DarkGrey),
            S(P(0.08f, -2.3f, 0.8f, -1.9f, 0.8f, -2.0f, 1.35f, -2.35f, 1.35f), DarkGrey)).Z(0);
        var drum = new List<Shape>
        {
            S(P(0.45f, -2.7f, 1.05f, 0.0f, 1.35f, 0.35f, 2.0f, 0.0f, 2.65f, -2.6f, 2.95f, -2.9f, 2.0f), k.Second, shine: true),
        };
        for (int i = 0; i < 3; i++)
            drum.Add(In(P(0.05f, -2.1f + i * 0.75f, 1.15f, -1.8f + i * 0.75f, 1.18f, -1.3f + i * 0.75f, 2.8f, -1.6f + i * 0.75f, 2.85f), k.Main, 0.6f));
        yield return Piece("drum", drum);
        yield return Wheel("back wheel", -1.6f, 0.56f, Hub(k));
        yield return Wheel("front wheel", 1.5f, 0.56f, Hub(k));
    }

    private static IEnumerable<PieceModel> DumpTruck(Kit k)
    {
        yield return Piece("cab", TruckCab(k, 0.75f, 2.35f, 2.3f));
        yield return Piece("chassis", Chassis(-2.4f, 0.85f, 0.35f, 0.85f),
            S(R(-0.5f, 0.3f, 0.4f, 0.7f, 0.12f), Grey)).Z(0);
        yield return Piece("tipper",
            S(P(0.15f, -2.6f, 2.65f, 0.55f, 2.65f, 0.55f, 0.85f, -2.0f, 0.85f), k.Second, shine: true),
            L(1, -1.55f, 0.95f, -1.75f, 2.55f), L(1, -0.5f, 0.95f, -0.6f, 2.55f),
            S(R(-2.75f, 2.55f, 0.65f, 2.82f, 0.1f), Ink.Dark(k.Second, 0.15f)));
        yield return Wheel("back wheel", -1.45f, 0.58f, Hub(k));
        yield return Wheel("front wheel", 1.5f, 0.58f, Hub(k));
    }

    private static IEnumerable<PieceModel> Crane(Kit k)
    {
        yield return Piece("cab", TruckCab(k, 0.9f, 2.45f, 2.3f));
        yield return Piece("chassis", Chassis(-2.5f, 1.0f, 0.35f, 0.95f),
            S(R(-1.6f, 0.9f, -0.2f, 1.6f, 0.15f), k.Second),
            In(Win(-1.35f, 1.05f, -0.8f, 1.45f, 0.08f)[0].Path, Ink.Glass),
            S(R(-2.75f, 0.45f, -2.45f, 0.85f, 0.08f), k.Trim)).Z(0);
        var boom = new List<Shape>
        {
            S(P(0.12f, -1.0f, 1.4f, -0.55f, 1.6f, -2.7f, 3.75f, -3.05f, 3.55f), k.Second),
            S(R(-2.98f, 2.4f, -2.86f, 3.6f, 0.04f), DarkGrey),
            S(P(0.08f, -3.15f, 2.45f, -2.7f, 2.45f, -2.78f, 2.15f, -3.07f, 2.15f), DarkGrey),
        };
        for (int i = 0; i < 5; i++)
            boom.Add(L(0.9f, -1.05f - i * 0.38f, 1.68f + i * 0.38f, -0.78f - i * 0.38f, 1.55f + i * 0.38f));
        yield return Piece("boom", boom);
        yield return Wheel("back wheel", -1.55f, 0.58f, Hub(k));
        yield return Wheel("front wheel", 1.6f, 0.58f, Hub(k));
    }

    private static IEnumerable<PieceModel> Tanker(Kit k)
    {
        yield return Piece("cab", TruckCab(k, 0.85f, 2.4f, 2.3f));
        yield return Piece("chassis", Chassis(-2.55f, 0.95f, 0.35f, 0.85f),
            S(R(-0.45f, 0.3f, 0.45f, 0.7f, 0.12f), Grey)).Z(0);
        yield return Piece("tank",
            S(R(-2.75f, 0.8f, 0.65f, 2.55f, 0.85f), k.Second, shine: true),
            In(R(-2.55f, 1.45f, 0.45f, 1.85f, 0.06f), k.Main, 0.6f),
            S(R(-1.35f, 2.5f, -0.75f, 2.75f, 0.06f), DarkGrey));
        yield return Wheel("back wheel", -1.6f, 0.56f, Hub(k));
        yield return Wheel("front wheel", 1.55f, 0.56f, Hub(k));
    }

    // ---- buses ----

    private static IEnumerable<PieceModel> Bus(Kit k, bool school)
    {
        var body = new List<Shape>
        {
            school
                ? S(P(0.3f, -3.0f, 0.38f, 3.05f, 0.38f, 3.1f, 1.35f, 2.5f, 1.6f, 2.35f, 2.75f, -3.0f, 2.75f), k.Main, shine: true)
                : S(R(-3.0f, 0.38f, 3.05f, 2.85f, 0.3f), k.Main, shine: true),
            Bumper(2.8f, 3.25f), Bumper(-3.15f, -2.75f),
            Lamp(3.0f, 1.05f, 0.1f, 0.13f),
            In(R(-2.95f, 0.9f, -2.8f, 1.2f, 0.04f), Ink.TailLamp),
        };
        if (school)
        {
            body.Add(In(R(-2.95f, 1.35f, 2.45f, 1.45f, 0), Black, 0.3f));
            body.Add(In(R(-2.95f, 0.85f, 2.95f, 0.95f, 0), Black, 0.3f));
            for (int i = 0; i < 6; i++) body.AddRange(Win(-2.75f + i * 0.8f, 1.75f, -2.15f + i * 0.8f, 2.5f, 0.1f));
            body.AddRange(Glass(P(0.08f, 2.2f, 1.75f, 2.45f, 1.75f, 2.42f, 2.5f, 2.2f, 2.5f)));
        }
        else
        {
            body.Add(In(R(-2.95f, 1.05f, 3.0f, 1.25f, 0), k.Second, 0.4f));
            for (int i = 0; i < 5; i++) body.AddRange(Win(-2.75f + i * 0.92f, 1.5f, -2.05f + i * 0.92f, 2.55f, 0.12f));
            body.AddRange(Win(1.95f, 0.65f, 2.85f, 2.55f, 0.14f));
            body.Add(L(1, 2.4f, 0.7f, 2.4f, 2.5f));
        }
        yield return Piece("back", Cut(body, -5, -1.0f));
        yield return Piece("middle", Cut(body, -1.0f, 1.0f));
        yield return Piece("front", Cut(body, 1.0f, 5));
        yield return Wheel("back wheel", -1.95f, 0.55f, Hub(k));
        yield return Wheel("front wheel", 2.05f, 0.55f, Hub(k));
    }

    private static IEnumerable<PieceModel> DoubleDecker(Kit k)
    {
        var lower = new List<Shape>
        {
            S(R(-2.2f, 0.38f, 2.25f, 2.1f, 0.2f), k.Main, shine: true),
            Bumper(2.0f, 2.45f), Bumper(-2.35f, -1.95f),
            Lamp(2.2f, 0.9f, 0.09f, 0.12f),
            In(R(-2.15f, 0.75f, -2.0f, 1.05f, 0.04f), Ink.TailLamp),
        };
        for (int i = 0; i < 3; i++) lower.AddRange(Win(-1.95f + i * 0.85f, 1.2f, -1.3f + i * 0.85f, 1.9f, 0.1f));
        lower.AddRange(Win(0.7f, 0.55f, 1.45f, 1.9f, 0.1f));
        lower.AddRange(Win(1.6f, 1.2f, 2.12f, 1.9f, 0.1f));
        lower.Add(L(1, 1.07f, 0.6f, 1.07f, 1.85f));
        yield return Piece("back", Cut(lower, -5, 0.0f));
        yield return Piece("front", Cut(lower, 0.0f, 5));
        var upper = new List<Shape>
        {
            S(P(0.32f, -2.2f, 2.0f, 2.25f, 2.0f, 2.25f, 3.6f, -2.2f, 3.6f), k.Main, shine: true),
            In(R(-2.15f, 2.05f, 2.2f, 2.25f, 0), Ink.White, 0.5f),
        };
        for (int i = 0; i < 4; i++) upper.AddRange(Win(-1.95f + i * 0.85f, 2.45f, -1.3f + i * 0.85f, 3.3f, 0.12f));
        upper.AddRange(Win(1.45f, 2.45f, 2.12f, 3.3f, 0.12f));
        yield return Piece("upper deck", upper).Z(0);
        yield return Wheel("back wheel", -1.3f, 0.55f, Hub(k));
        yield return Wheel("front wheel", 1.4f, 0.55f, Hub(k));
    }

    // ---- machines ----

    private static IEnumerable<PieceModel> Tractor(Kit k)
    {
        yield return Piece("body",
            S(P(0.25f, -1.2f, 0.6f, 1.85f, 0.6f, 2.0f, 1.5f, 1.6f, 1.7f, -0.4f, 1.7f, -1.2f, 1.2f), k.Main, shine: true),
            In(R(1.65f, 0.8f, 1.95f, 1.45f, 0.08f), DarkGrey),
            L(1, 1.78f, 0.85f, 1.78f, 1.4f),
            Lamp(1.92f, 1.55f, 0.09f, 0.08f));
        yield return Piece("cabin",
            S(R(-1.75f, 2.75f, 0.0f, 2.95f, 0.08f), k.Second),
            S(R(-1.65f, 1.1f, -1.45f, 2.8f, 0.06f), k.Second),
            S(R(-0.25f, 1.5f, -0.05f, 2.8f, 0.06f), k.Second),
            In(R(-1.45f, 1.6f, -0.25f, 2.75f, 0.02f), Ink.Light(Ink.Glass, 0.25f), 0.5f),
            S(R(-1.3f, 1.45f, -0.75f, 1.75f, 0.08f), Black)).Z(0);
        yield return Piece("exhaust",
            S(R(0.85f, 1.6f, 1.1f, 2.55f, 0.08f), DarkGrey),
            S(R(0.8f, 2.45f, 1.15f, 2.62f, 0.05f), Black)).Z(0);
        yield return Wheel("back wheel", -1.05f, 0.95f, k.Trim);
        yield return Wheel("front wheel", 1.45f, 0.55f, k.Trim);
    }

    private static IEnumerable<PieceModel> Excavator(Kit k)
    {
        var body = new List<Shape>
        {
            Chassis(-1.95f, 1.6f, 0.35f, 0.95f),
            S(R(-2.1f, 0.95f, 1.15f, 1.75f, 0.22f), k.Main, shine: true),
            S(P(0.12f, -0.5f, 1.7f, 0.9f, 1.7f, 0.9f, 2.9f, -0.3f, 2.9f, -0.5f, 2.6f), k.Main),
            In(R(-2.05f, 1.05f, -1.6f, 1.65f, 0.1f), DarkGrey),
        };
        body.AddRange(Glass(P(0.08f, -0.3f, 1.85f, 0.75f, 1.85f, 0.75f, 2.75f, -0.2f, 2.75f, -0.3f, 2.55f)));
        yield return Piece("body", body);
        yield return Piece("arm",
            S(P(0.18f, 0.8f, 1.25f, 1.15f, 1.05f, 2.3f, 2.95f, 2.05f, 3.15f), k.Main),
            S(P(0.14f, 2.05f, 3.15f, 2.3f, 2.95f, 3.05f, 1.6f, 2.8f, 1.5f), k.Main),
            In(O(2.18f, 3.05f, 0.1f), DarkGrey, 0.6f),
            In(O(0.98f, 1.15f, 0.1f), DarkGrey, 0.6f)).Z(2);
        yield return Piece("bucket",
            S(P(0.1f, 2.55f, 1.65f, 3.35f, 1.75f, 3.35f, 1.3f, 3.05f, 0.55f, 2.6f, 0.75f), DarkGrey),
            In(P(0.02f, 2.78f, 0.7f, 2.9f, 0.5f, 3.0f, 0.68f), Ink.Steel, 0.5f),
            In(P(0.02f, 2.95f, 0.6f, 3.05f, 0.45f, 3.12f, 0.64f), Ink.Steel, 0.5f)).Z(3);
        yield return Wheel("back wheel", -1.25f, 0.56f, k.Trim);
        yield return Wheel("front wheel", 0.95f, 0.56f, k.Trim);
    }

    private static IEnumerable<PieceModel> Bulldozer(Kit k)
    {
        yield return Piece("body",
            Chassis(-1.9f, 1.5f, 0.35f, 0.95f),
            S(P(0.2f, -2.0f, 0.9f, 1.55f, 0.9f, 1.55f, 1.75f, -1.7f, 1.85f, -2.0f, 1.6f), k.Main, shine: true),
            L(1, 0.6f, 1.0f, 0.6f, 1.75f), L(1, 1.05f, 1.0f, 1.05f, 1.75f),
            S(R(0.2f, 1.75f, 0.4f, 2.4f, 0.06f), DarkGrey));
        yield return Piece("cabin",
            S(P(0.15f, -1.7f, 1.75f, -0.2f, 1.75f, -0.2f, 3.0f, -1.7f, 3.0f), k.Main),
            S(R(-1.85f, 2.9f, -0.05f, 3.12f, 0.08f), Ink.Dark(k.Main, 0.2f)),
            Win(-1.5f, 1.95f, -0.4f, 2.8f, 0.1f)).Z(0);
        yield return Piece("blade",
            S(P(0.12f, 1.75f, 0.3f, 2.35f, 0.25f, 2.25f, 1.95f, 1.75f, 2.0f, 1.95f, 1.15f), Ink.Dark(k.Main, 0.08f)),
            S(R(1.35f, 0.95f, 1.95f, 1.2f, 0.08f), DarkGrey)).Z(2);
        yield return Wheel("back wheel", -1.2f, 0.58f, k.Trim);
        yield return Wheel("front wheel", 0.85f, 0.58f, k.Trim);
    }

    private static IEnumerable<PieceModel> Monster(Kit k)
    {
        yield return Piece("body",
            S(P(0.28f, -2.2f, 1.35f, 2.2f, 1.35f, 2.3f, 2.05f, 1.9f, 2.25f, -2.15f, 2.3f, -2.3f, 2.0f), k.Main, shine: true),
            Lamp(2.08f, 1.95f, 0.13f, 0.1f),
            In(Ink.Star(-0.55f, 1.8f, 0.34f, 0.15f, 0.04f), k.Second, 0.7f));
        var cab = new List<Shape> { S(P(0.25f, -1.1f, 2.2f, -0.6f, 3.05f, 0.7f, 3.05f, 1.3f, 2.2f), k.Main) };
        cab.AddRange(Glass(P(0.08f, -0.8f, 2.3f, -0.45f, 2.88f, 0.0f, 2.88f, 0.0f, 2.3f)));
        cab.AddRange(Glass(P(0.08f, 0.15f, 2.3f, 0.15f, 2.88f, 0.6f, 2.88f, 1.0f, 2.3f)));
        cab.Add(S(R(-0.7f, 3.0f, 0.6f, 3.22f, 0.08f), DarkGrey));
        cab.Add(In(O(-0.35f, 3.1f, 0.08f), Ink.Lamp, 0.5f));
        cab.Add(In(O(0.0f, 3.1f, 0.08f), Ink.Lamp, 0.5f));
        cab.Add(In(O(0.35f, 3.1f, 0.08f), Ink.Lamp, 0.5f));
        yield return Piece("cabin", cab).Z(0);
        yield return Piece("frame",
            S(R(-2.0f, 0.85f, 2.0f, 1.4f, 0.12f), DarkGrey),
            S(R(-1.9f, 0.75f, -1.2f, 1.5f, 0.1f), k.Trim),
            S(R(1.2f, 0.75f, 1.9f, 1.5f, 0.1f), k.Trim),
            L(1.5f, -1.8f, 0.85f, -1.3f, 1.4f), L(1.5f, 1.3f, 0.85f, 1.8f, 1.4f)).Z(0);
        yield return Wheel("back wheel", -1.55f, 0.9f, Ink.Steel);
        yield return Wheel("front wheel", 1.55f, 0.9f, Ink.Steel);
    }

    private static IEnumerable<PieceModel> Motorbike(Kit k)
    {
        yield return Piece("body",
            S(P(0.15f, -1.2f, 0.7f, 0.6f, 0.7f, 0.7f, 1.1f, -0.2f, 1.2f), DarkGrey),
            S(P(0.25f, -0.55f, 1.1f, 0.95f, 1.1f, 1.05f, 1.55f, 0.75f, 1.8f, -0.1f, 1.75f), k.Main, shine: true),
            S(P(0.18f, -1.6f, 1.45f, -0.5f, 1.35f, -0.35f, 1.65f, -1.55f, 1.75f), Black),
            S(P(0.15f, -1.95f, 1.1f, -1.2f, 1.15f, -1.0f, 1.5f, -1.85f, 1.55f), k.Main),
            In(R(-1.92f, 1.2f, -1.75f, 1.38f, 0.04f), Ink.TailLamp, 0.5f));
        yield return Piece("fork",
            S(P(0.08f, 1.2f, 0.6f, 1.42f, 0.6f, 0.95f, 2.05f, 0.73f, 2.0f), Ink.Steel),
            S(R(0.45f, 1.95f, 1.15f, 2.12f, 0.08f), Black),
            S(O(1.2f, 1.65f, 0.2f, 0.2f), k.Main), Lamp(1.28f, 1.65f, 0.1f, 0.1f)).Z(2);
        yield return Piece("exhaust",
            S(P(0.12f, -0.6f, 0.55f, -0.3f, 0.7f, -1.85f, 0.95f, -2.05f, 0.75f, -1.95f, 0.55f), Ink.Steel),
            S(O(-2.0f, 0.75f, 0.12f, 0.16f), DarkGrey)).Z(2);
        yield return Wheel("back wheel", -1.3f, 0.6f, k.Trim);
        yield return Wheel("front wheel", 1.35f, 0.6f, k.Trim);
    }

    private static IEnumerable<PieceModel> Train(Kit k)
    {
        yield return Piece("boiler",
            S(R(-0.5f, 0.8f, 2.15f, 1.95f, 0.5f), k.Main, shine: true),
            S(R(-0.6f, 0.45f, 2.2f, 0.85f, 0.1f), DarkGrey),
            S(P(0.06f, 2.15f, 0.45f, 2.65f, 0.3f, 2.2f, 0.95f), k.Trim),
            In(O(2.05f, 1.38f, 0.12f, 0.25f), Ink.Lamp),
            In(R(0.4f, 0.85f, 0.55f, 1.9f, 0), k.Trim, 0.5f),
            In(R(1.3f, 0.85f, 1.45f, 1.9f, 0), k.Trim, 0.5f),
            S(O(0.55f, 2.0f, 0.28f, 0.22f), k.Trim));
        yield return Piece("cab",
            S(R(-2.15f, 0.45f, -0.35f, 2.65f, 0.12f), k.Second, shine: true),
            S(R(-2.35f, 2.55f, -0.15f, 2.85f, 0.12f), Black),
            Win(-1.8f, 1.65f, -0.75f, 2.35f, 0.12f));
        yield return Piece("chimney",
            S(P(0.06f, 1.35f, 1.9f, 1.75f, 1.9f, 1.95f, 2.75f, 1.15f, 2.75f), Black),
            S(R(1.05f, 2.7f, 2.05f, 2.9f, 0.08f), k.Trim)).Z(0);
        yield return Wheel("back wheel", -1.25f, 0.62f, k.Trim);
        yield return Wheel("front wheel", 1.1f, 0.62f, k.Trim);
    }

    private static IEnumerable<PieceModel> Roller(Kit k)
    {
        yield return Piece("body",
            S(P(0.2f, -2.0f, 0.6f, 0.7f, 0.6f, 0.7f, 1.7f, -2.0f, 1.7f), k.Main, shine: true),
            In(R(-1.9f, 0.75f, -1.5f, 1.55f, 0.08f), DarkGrey),
            S(R(-1.2f, 1.65f, -0.7f, 1.95f, 0.08f), Black));
        yield return Piece("canopy",
            S(R(-2.15f, 2.75f, 0.1f, 2.98f, 0.1f), k.Second),
            S(R(-1.95f, 1.65f, -1.78f, 2.8f, 0.05f), DarkGrey),
            S(R(-0.25f, 1.65f, -0.08f, 2.8f, 0.05f), DarkGrey)).Z(0);
        yield return Piece("yoke",
            S(P(0.1f, 0.6f, 0.8f, 1.55f, 1.05f, 1.55f, 1.4f, 0.6f, 1.6f), Ink.Dark(k.Main, 0.1f)),
            Lamp(1.4f, 1.25f, 0.08f, 0.08f)).Z(0);
        yield return Wheel("back wheel", -1.25f, 0.62f, k.Trim);
        yield return Wheel("drum", 1.5f, 0.82f, Ink.Steel);
    }

    private static IEnumerable<PieceModel> Forklift(Kit k)
    {
        yield return Piece("body",
            S(P(0.2f, -1.75f, 0.55f, 0.9f, 0.55f, 0.9f, 1.35f, -0.6f, 1.45f, -1.2f, 1.95f, -1.75f, 1.95f), k.Main, shine: true),
            S(R(-0.7f, 1.35f, -0.35f, 1.8f, 0.08f), Black),
            In(R(-1.7f, 0.65f, -1.4f, 1.15f, 0.06f), DarkGrey));
        yield return Piece("guard",
            S(R(-1.35f, 2.85f, 0.65f, 3.05f, 0.08f), DarkGrey),
            S(R(-1.3f, 1.6f, -1.12f, 2.95f, 0.05f), DarkGrey),
            S(R(0.45f, 1.2f, 0.62f, 2.95f, 0.05f), DarkGrey)).Z(0);
        yield return Piece("mast",
            S(R(0.95f, 0.4f, 1.25f, 3.15f, 0.06f), Ink.Steel),
            S(R(1.2f, 0.35f, 2.4f, 0.5f, 0.05f), DarkGrey),
            S(R(1.25f, 0.5f, 2.3f, 1.45f, 0.08f), new SKColor(0xE8, 0xB0, 0x5E)),
            L(1, 1.3f, 0.97f, 2.25f, 0.97f));
        yield return Wheel("back wheel", -1.1f, 0.55f, k.Trim);
        yield return Wheel("front wheel", 0.35f, 0.62f, k.Trim);
    }

    // ---- vehicles that do not drive on the road ----

    private static IEnumerable<PieceModel> Plane(Kit k)
    {
        var body = new List<Shape>
        {
            S(P(0.55f, -2.8f, 1.7f, -2.0f, 0.95f, 1.4f, 0.9f, 2.15f, 1.25f, 2.25f, 2.05f, 1.3f, 2.5f, -1.6f, 2.3f, -2.9f, 2.35f), k.Main, shine: true),
            In(R(-2.5f, 1.45f, 2.15f, 1.62f, 0), k.Second, 0.4f),
        };
        for (int i = 0; i < 4; i++) body.Add(In(O(-1.25f + i * 0.6f, 1.95f, 0.19f), Ink.Glass, 0.8f));
        body.AddRange(Glass(P(0.08f, 1.15f, 1.95f, 1.9f, 1.95f, 2.1f, 2.15f, 1.3f, 2.4f)));
        yield return Piece("body", body);
        // A long wing swept back from the middle of the body, its tip towards the viewer, with
        // the flap line along its back edge and a light at the tip: it reads as a wing, not a fin.
        yield return Piece("wing",
            S(P(0.22f, -0.75f, 1.72f, 1.15f, 1.72f, -0.55f, 0.22f, -1.75f, 0.1f, -1.6f, 0.4f), k.Second, shine: true),
            L(1, -1.25f, 0.55f, -0.15f, 1.5f),
            In(O(-1.55f, 0.28f, 0.1f), Ink.TailLamp, 0.6f)).Z(2);
        yield return Piece("tail",
            S(P(0.2f, -2.9f, 2.2f, -2.0f, 2.2f, -2.55f, 3.5f, -3.2f, 3.55f), k.Second),
            S(P(0.12f, -3.3f, 1.75f, -1.85f, 1.8f, -2.1f, 2.15f, -3.4f, 2.15f), k.Second)).Z(0);
        yield return Piece("propeller",
            S(O(2.55f, 2.5f, 0.17f, 0.78f), DarkGrey),
            S(O(2.55f, 0.9f, 0.17f, 0.78f), DarkGrey),
            S(P(0.1f, 2.05f, 2.0f, 2.05f, 1.35f, 2.6f, 1.55f, 2.6f, 1.8f), k.Trim),
            In(O(2.55f, 1.68f, 0.1f), Ink.Steel, 0.5f)).Z(2);
        yield return Piece("wheels",
            S(P(0.06f, 0.0f, 1.05f, 0.3f, 1.05f, 0.28f, 0.45f, 0.08f, 0.45f), DarkGrey),
            WheelShapes(0.18f, 0.42f, 0.42f, k.Trim)).Z(0);
    }

    private static IEnumerable<PieceModel> Helicopter(Kit k)
    {
        var cabin = new List<Shape> { S(P(0.55f, -1.0f, 0.7f, 1.3f, 0.7f, 1.85f, 1.25f, 1.6f, 2.35f, -0.9f, 2.4f, -1.2f, 1.5f), k.Main, shine: true) };
        cabin.AddRange(Glass(P(0.3f, 0.45f, 1.25f, 1.7f, 1.25f, 1.45f, 2.2f, 0.45f, 2.2f)));
        cabin.AddRange(Win(-0.6f, 1.5f, 0.15f, 2.05f, 0.12f));
        cabin.Add(S(R(-0.15f, 2.32f, 0.35f, 2.7f, 0.08f), DarkGrey));
        yield return Piece("cabin", cabin);
        yield return Piece("tail",
            S(P(0.15f, -0.9f, 1.45f, -1.0f, 2.05f, -3.1f, 2.0f, -3.1f, 1.75f), k.Main),
            S(P(0.12f, -3.2f, 1.8f, -2.75f, 1.8f, -3.0f, 2.75f, -3.35f, 2.75f), k.Second)).Z(0);
        yield return Piece("rotor",
            S(R(-1.85f, 2.64f, 2.25f, 2.92f, 0.13f), DarkGrey),
            S(R(-0.17f, 2.62f, 0.37f, 2.95f, 0.1f), k.Second)).Z(2);
        yield return Piece("tail rotor",
            S(O(-3.15f, 2.05f, 0.1f, 0.58f), DarkGrey),
            S(O(-3.15f, 2.05f, 0.58f, 0.1f), DarkGrey),
            S(O(-3.15f, 2.05f, 0.14f), k.Second));
        yield return Piece("skids",
            S(R(-1.2f, 0.16f, 1.5f, 0.4f, 0.1f), DarkGrey),
            S(R(-0.65f, 0.3f, -0.5f, 0.85f, 0.04f), DarkGrey),
            S(R(0.65f, 0.3f, 0.8f, 0.85f, 0.04f), DarkGrey),
            S(P(0.05f, 1.5f, 0.2f, 1.75f, 0.45f, 1.65f, 0.52f, 1.4f, 0.36f), DarkGrey)).Z(0);
    }

    private static IEnumerable<PieceModel> Boat(Kit k)
    {
        var hull = new List<Shape>
        {
            S(P(0.25f, -2.7f, 1.45f, 2.9f, 1.45f, 2.1f, 0.2f, -2.2f, 0.2f), k.Main, shine: true),
            In(R(-2.55f, 1.0f, 2.6f, 1.15f, 0), Ink.White, 0.4f),
            In(O(-1.6f, 0.65f, 0.13f), Ink.White, 0.6f), In(O(-0.9f, 0.65f, 0.13f), Ink.White, 0.6f),
            In(O(0.8f, 0.65f, 0.13f), Ink.White, 0.6f), In(O(1.5f, 0.65f, 0.13f), Ink.White, 0.6f),
        };
        yield return Piece("stern", Cut(hull, -5, 0.1f));
        yield return Piece("bow", Cut(hull, 0.1f, 5));
        yield return Piece("cabin",
            S(P(0.08f, -1.05f, 2.3f, -0.35f, 2.3f, -0.25f, 3.35f, -1.05f, 3.35f), k.Second),
            In(R(-1.02f, 2.85f, -0.28f, 3.05f, 0), Ink.White, 0.4f),
            S(R(-1.15f, 3.3f, -0.15f, 3.45f, 0.05f), Black),
            S(R(-1.6f, 1.4f, 1.2f, 2.45f, 0.2f), Ink.White, shine: true),
            Win(-1.3f, 1.7f, -0.7f, 2.2f, 0.12f), Win(-0.5f, 1.7f, 0.1f, 2.2f, 0.12f), Win(0.3f, 1.7f, 0.9f, 2.2f, 0.12f)).Z(0);
        yield return Piece("flag",
            S(R(0.55f, 2.4f, 0.7f, 3.85f, 0.04f), DarkGrey),
            S(P(0.06f, 0.7f, 3.85f, 1.65f, 3.55f, 0.7f, 3.2f), k.Trim)).Z(-1);
        yield return Piece("lifebuoy",
            S(O(1.75f, 1.95f, 0.4f), Ink.White),
            In(O(1.75f, 1.95f, 0.17f), Ink.Light(Ink.Glass, 0.2f)),
            In(P(0, 1.75f, 1.95f, 2.2f, 2.22f, 2.2f, 1.68f), k.Main, 0),
            In(P(0, 1.75f, 1.95f, 1.3f, 2.22f, 1.3f, 1.68f), k.Main, 0),
            new Shape { Path = Ink.Circle(1.75f, 1.95f, 0.17f), Color = SKColors.Transparent, StrokeOnly = true, Line = 1 }).Z(2);
    }

    private static IEnumerable<PieceModel> Rocket(Kit k)
    {
        var body = new List<Shape>
        {
            S(P(0.45f, -0.72f, 0.95f, 0.72f, 0.95f, 0.78f, 3.1f, -0.78f, 3.1f), Ink.White, shine: true),
            In(O(0, 2.3f, 0.36f), k.Second, 1.2f),
            In(O(0, 2.3f, 0.25f), Ink.Glass, 0.8f),
            In(R(-0.72f, 1.15f, 0.72f, 1.35f, 0), k.Main, 0.5f),
        };
        yield return Piece("body", body);
        yield return Piece("nose", S(P(0.12f, -0.8f, 3.02f, 0.8f, 3.02f, 0.45f, 3.75f, 0.0f, 4.15f, -0.45f, 3.75f), k.Main, shine: true)).Z(0);
        yield return Piece("left fin", S(P(0.12f, -0.7f, 1.8f, -0.7f, 0.75f, -1.45f, 0.45f, -1.35f, 1.2f), k.Main)).Z(0);
        yield return Piece("right fin", S(P(0.12f, 0.7f, 1.8f, 0.7f, 0.75f, 1.45f, 0.45f, 1.35f, 1.2f), k.Main)).Z(0);
        yield return Piece("flame",
            S(P(0.18f, -0.55f, 0.98f, 0.55f, 0.98f, 0.42f, 0.45f, 0.0f, -0.2f, -0.42f, 0.45f), new SKColor(0xFF, 0x9F, 0x2E)),
            In(P(0.12f, -0.3f, 0.95f, 0.3f, 0.95f, 0.2f, 0.55f, 0.0f, 0.2f, -0.2f, 0.55f), Ink.Lamp, 0.5f)).Z(0);
    }
}
