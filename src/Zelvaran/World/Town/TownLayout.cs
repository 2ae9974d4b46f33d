/*
 * Holds the hub's plan as static data, with some entries computed from others. Static initialisers
 * run from top to bottom, so a field that reads another must stand below it; Surfaces gets round
 * this by being built on first read. Many positions repeat a neighbour's edge as a plain number,
 * such as doors on walls or lanes ending at a plaza, so moving one thing means finding what
 * touches it by coordinate. Headings are degrees clockwise from north: 90 is east, 180 south, 270
 * west. TownLamps reads the roads, surfaces, places, benches and bays to place its lamps.
 */
using System.Numerics;
using Zelvaran.Core;
using static Zelvaran.World.Town.TownMaterials;

namespace Zelvaran.World.Town;

/// <summary>The hub town's plan: streets, squares, lawns, buildings, markers and the other fixed points, as
/// plain data the scene builder, the world systems and the tests read. Coordinates are world metres
/// (x east, z north); the plateau is y 0.</summary>
public static class TownLayout
{
    /// <summary>
    /// 800 m by 720 m. The avenue, river, promenade and boundary walls write these edges out again
    /// as numbers, so a change here has to be carried over to them.
    /// </summary>
    public static readonly TownRect HubPlan = new(-400f, -320f, 400f, 400f);

    // ---- Streets -------------------------------------------------------------------------------------------

    public static readonly TownRoad Avenue = new("Avenue", new(-400f, 205f), new(400f, 205f), 12f);

    /// <summary>
    /// Ends are chosen to meet what they join: DistrictLaneNS starts at z 211, the avenue's north
    /// kerb (205 + 6), and stops at 265, the edge of ObeliskPlaza; DistrictLaneEW starts at x 75,
    /// the kerb of EastStreet. Each road runs along x or z. TownLamps looks for the "DistrictLane"
    /// prefix and the "Exit" suffix, so these names carry meaning.
    /// </summary>
    public static readonly IReadOnlyList<TownRoad> Roads = new[]
    {
        Avenue,
        // The street's stretch on dry ground; the bridge carries it over the river.
        new TownRoad("CentralStreet", new(0f, -107f), new(0f, -40f), 10f),
        new TownRoad("CentralStreetFest", new(0f, -200f), new(0f, -178f), 10f),
        new TownRoad("MarketStreet", new(-300f, 90f), new(300f, 90f), 10f),
        new TownRoad("WestStreet", new(-70f, -95f), new(-70f, 205f), 10f),
        new TownRoad("WestStreetExit", new(-70f, 0f), new(-50f, 0f), 10f),
        new TownRoad("EastStreet", new(70f, -95f), new(70f, 400f), 10f),
        new TownRoad("EastStreetExit", new(50f, 30f), new(70f, 30f), 10f),
        new TownRoad("RiverRoad", new(-400f, -95f), new(400f, -95f), 8f),
        new TownRoad("StadiumRoad", new(-200f, -95f), new(-200f, 205f), 8f),
        new TownRoad("DepotRoad", new(200f, -95f), new(200f, 205f), 8f),
        new TownRoad("DistrictLaneNS", new(160f, 211f), new(160f, 265f), 7f),
        new TownRoad("DistrictLaneEW", new(75f, 300f), new(300f, 300f), 7f),
    };

    /// <summary>The vehicle check's band across the avenue: nothing but the road stands in it.</summary>
    public static readonly TownRect AvenueClearBand = new(-400f, 196f, 400f, 214f);

    /// <summary>Where the vehicle check drives: straight and level.</summary>
    public static readonly TownRect VehicleCheckRun = new(-70f, 199f, 290f, 211f);

    /// <summary>
    /// On the avenue's centre line, 35 m from the west end of VehicleCheckRun, which leaves 325 m
    /// of run to the east.
    /// </summary>
    public static readonly Vector3 VehicleCheckStart = new(-35f, 0.5f, 205f);

    /// <summary>Where the vehicle check drops a rider 18 m to the car's right: open lawn.</summary>
    public static readonly Vector3 VehicleCheckSideDrop = new(-35f, 0.5f, 187f);

    // ---- Squares, lawns, fields and lots -------------------------------------------------------------------

    public static readonly TownRect CentralSquare = TownRect.FromCenter(0f, 0f, 100f, 80f);
    /// <summary>
    /// Spans z -87.5 to -44.5; its north edge meets the ParkWalk paving, which fills the strip up
    /// to the square at -40.
    /// </summary>
    public static readonly TownRect RiversidePark = TownRect.FromCenter(0f, -66f, 140f, 43f);
    /// <summary>
    /// Spans z 164.5 to 195.5, just short of the avenue's clear band at 196, and holds
    /// VehicleCheckSideDrop.
    /// </summary>
    public static readonly TownRect AvenueGreen = TownRect.FromCenter(-22f, 180f, 85f, 31f);
    /// <summary>
    /// Spans x -90 to 90 and z -297.5 to -182.5, so the ring, the stage and the row of yurts all
    /// fall inside it.
    /// </summary>
    public static readonly TownRect FestivalGrounds = TownRect.FromCenter(0f, -240f, 180f, 115f);
    public static readonly TownRect GarageLot = TownRect.FromCenter(257f, 357f, 65f, 65f);
    /// <summary>
    /// Spans z 96 to 120 and has the cinema's width, so its north edge is the cinema's front wall,
    /// where the door stands.
    /// </summary>
    public static readonly TownRect CinemaForecourt = TownRect.FromCenter(-110f, 108f, 32f, 24f);
    public static readonly TownRect ObeliskPlaza = TownRect.FromCenter(150f, 280f, 30f, 30f);
    public static readonly TownRect BenchesCourt = TownRect.FromCenter(110f, 250f, 20f, 20f);
    public static readonly TownRect SquatYard = TownRect.FromCenter(165f, 340f, 30f, 30f);
    public static readonly TownRect DepotYard = new(205f, 100f, 255f, 125f);
    /// <summary>
    /// Ends at z 332, the club's south wall; a DistrictWalk strip joins its south edge to the lane.
    /// </summary>
    public static readonly TownRect ClubForecourt = new(90f, 316f, 110f, 332f);
    /// <summary>
    /// Has the pub's width (x 192 to 210) and ends at the pub's south wall, z 254.
    /// </summary>
    public static readonly TownRect PubTerrace = new(192f, 244f, 210f, 254f);
    /// <summary>
    /// Its centre (150, 224) is repeated in PrioraSpot and in parking bay PR1; move all three
    /// together.
    /// </summary>
    public static readonly TownRect PrioraBay = TownRect.FromCenter(150f, 224f, 6f, 12f);
    /// <summary>
    /// Spans z -107 to -101, so CentralStreet, which starts at -107, crosses it to reach the
    /// bridge.
    /// </summary>
    public static readonly TownRect Promenade = TownRect.FromCenter(0f, -104f, 800f, 6f);
    public static readonly TownRect FestivalCarPark = new(44f, -198f, 68f, -186f);

    /// <summary>The car-call strip in front of the spawn row: flat paving, no collider standing on it.</summary>
    public static readonly TownRect CarCallStrip = new(-10f, -20f, 40f, 15f);

    /// <summary>The garage lot's point the crowd check sends everybody to; open ground 30 m around.</summary>
    public static readonly Vector3 GarageLotFreePoint = new(250f, 1f, 350f);

    /// <summary>
    /// Null until Surfaces is first read, then kept for good. Reading Surfaces from an initialiser
    /// above the buildings would use places that are not set yet.
    /// </summary>
    private static TownSurface[]? _surfaces;

    /// <summary>Every flat surface; built on first use, as it reads places declared further down.</summary>
    public static IReadOnlyList<TownSurface> Surfaces => _surfaces ??= BuildSurfaces();

    /// <summary>
    /// Turns the roads, then the hand-listed areas, into one flat list. The group decides which
    /// top-level root a surface belongs to, and the layer decides how TownLamps.IsClear treats it:
    /// Roadway and Square keep lamps off, Sidewalk and Field do not.
    /// </summary>
    private static TownSurface[] BuildSurfaces()
    {
        var list = new List<TownSurface>();
        // Each road gives three surfaces, and its two sidewalks share one name. Names in this list
        // are therefore not unique and cannot serve as keys.
        foreach (var road in Roads)
        {
            list.Add(new TownSurface(road.Name, TownGroups.Roads, Asphalt, road.Roadway, SurfaceLayer.Roadway));
            list.Add(new TownSurface(road.Name + "_Sidewalk", TownGroups.Roads, Paving, road.SidewalkLow,
                SurfaceLayer.Sidewalk));
            list.Add(new TownSurface(road.Name + "_Sidewalk", TownGroups.Roads, Paving, road.SidewalkHigh,
                SurfaceLayer.Sidewalk));
        }
        void Add(string name, string group, string material, TownRect area, SurfaceLayer layer) =>
            list.Add(new TownSurface(name, group, material, area, layer));

        Add("PrioraBay", TownGroups.Roads, Asphalt, PrioraBay, SurfaceLayer.Roadway);
        // Link from the bay to the lane: x 153 is the bay's east edge and 156.5 the west kerb of
        // DistrictLaneNS (160 - 3.5).
        Add("PrioraBay", TownGroups.Roads, Asphalt, new TownRect(153f, 218f, 156.5f, 230f), SurfaceLayer.Roadway);
        Add("FestivalCarPark", TownGroups.Roads, Asphalt, FestivalCarPark, SurfaceLayer.Roadway);
        // Drive from the east kerb of CentralStreetFest, x 5, to the car park's west edge, x 44.
        Add("FestivalCarPark", TownGroups.Roads, Asphalt, new TownRect(5f, -195f, 44f, -189f), SurfaceLayer.Roadway);
        // Covers bays ST1 to ST3, which stand at x -212 and z 70 to 82.
        Add("StadiumParking", TownGroups.Roads, Asphalt, new TownRect(-215.5f, 66f, -206.5f, 86f), SurfaceLayer.Roadway);
        Add("Promenade", TownGroups.Roads, Paving, Promenade, SurfaceLayer.Sidewalk);
        Add("ParkWalk", TownGroups.Roads, Paving, new TownRect(-70f, -44.5f, 70f, -40f), SurfaceLayer.Sidewalk);
        // Footways that join the district's yards to its lanes.
        Add("DistrictWalk", TownGroups.Roads, Paving, new TownRect(98f, 306f, 102f, 316f), SurfaceLayer.Sidewalk);
        Add("DistrictWalk", TownGroups.Roads, Paving, new TownRect(163f, 306f, 167f, 325f), SurfaceLayer.Sidewalk);
        Add("DistrictWalk", TownGroups.Roads, Paving, new TownRect(120f, 248f, 154f, 252f), SurfaceLayer.Sidewalk);
        Add("DistrictWalk", TownGroups.Roads, Paving, new TownRect(166f, 247f, 192f, 251f), SurfaceLayer.Sidewalk);
        // Runs along the warehouse's west wall, x 215, and so reaches the DepotOffice door at z
        // 135.
        Add("DepotWalk", TownGroups.Roads, Paving, new TownRect(206.5f, 125f, 215f, 145f), SurfaceLayer.Sidewalk);

        Add("CentralSquare", TownGroups.Squares, Paving, CentralSquare, SurfaceLayer.Square);
        Add("CinemaForecourt", TownGroups.Squares, Paving, CinemaForecourt, SurfaceLayer.Square);
        Add("ObeliskPlaza", TownGroups.Squares, Paving, ObeliskPlaza, SurfaceLayer.Square);
        Add("BenchesCourt", TownGroups.Squares, Paving, BenchesCourt, SurfaceLayer.Square);
        Add("SquatYard", TownGroups.Squares, Paving, SquatYard, SurfaceLayer.Square);
        // Asphalt, but listed as a square: the group and layer follow the yard's use, not its
        // material.
        Add("DepotYard", TownGroups.Squares, Asphalt, DepotYard, SurfaceLayer.Square);
        Add("ClubForecourt", TownGroups.Squares, Paving, ClubForecourt, SurfaceLayer.Square);
        Add("PubTerrace", TownGroups.Squares, WoodDeck, PubTerrace, SurfaceLayer.Square);

        // Floors of the buildings people walk into, and the stadium's ground.
        Add("ActivityHouseFloor", TownGroups.Buildings, WoodDeck, ActivityHouse.Footprint, SurfaceLayer.Square);
        Add("TvCentreFloor", TownGroups.Buildings, StudioParquet, TvCentre.Footprint, SurfaceLayer.Square);
        Add("CinemaFloor", TownGroups.Buildings, CinemaCarpet, Cinema.Footprint, SurfaceLayer.Square);
        Add("GroceryFloor", TownGroups.Buildings, Paving, Grocery.Footprint, SurfaceLayer.Square);
        Add("PubFloor", TownGroups.Buildings, WoodDeck, Pub.Footprint, SurfaceLayer.Square);
        Add("DepotFloor", TownGroups.Buildings, Paving, DepotWarehouse.Footprint, SurfaceLayer.Square);
        // Lies wholly inside StadiumGround. The Roadway layer sets it apart from the Square layer
        // of the ground around it.
        Add("StadiumPitch", TownGroups.Buildings, PitchGrass, StadiumPitch, SurfaceLayer.Roadway);
        Add("StadiumGround", TownGroups.Buildings, Paving, Stadium.Footprint, SurfaceLayer.Square);

        Add("RiversidePark", TownGroups.Ground, LawnGrass, RiversidePark, SurfaceLayer.Field);
        Add("AvenueGreen", TownGroups.Ground, LawnGrass, AvenueGreen, SurfaceLayer.Field);
        Add("FestivalGrounds", TownGroups.Ground, SteppeGrass, FestivalGrounds, SurfaceLayer.Field);
        Add("GarageLot", TownGroups.Ground, DirtPath, GarageLot, SurfaceLayer.Field);
        return list.ToArray();
    }

    // ---- Buildings and venues ------------------------------------------------------------------------------

    public static readonly TownPlace ActivityHouse = new("ActivityHouse", new(0f, 0f, 33f), new(14f, 6f, 8f));
    /// <summary>
    /// Places are given by the centre of the foot and a size of x, height, z. This one spans x -58
    /// to -22 and z 54 to 82, and its door stands on the south wall at z 54.
    /// </summary>
    public static readonly TownPlace TvCentre = new("TvCentre", new(-40f, 0f, 68f), new(36f, 10f, 28f));
    public static readonly TownPlace ShamanBureau = new("ShamanBureau", new(40f, 0f, 66f), new(16f, 7f, 12f));
    /// <summary>
    /// Its west wall at x 51 stands 1 m outside the square's edge, and its door opens west, towards
    /// the square.
    /// </summary>
    public static readonly TownPlace Grocery = new("Grocery", new(57f, 0f, 0f), new(12f, 5f, 16f));
    /// <summary>
    /// Spans z -39.5 to -36.5, inside the square; KioskCounter lies half a metre north of its
    /// front.
    /// </summary>
    public static readonly TownPlace Kiosk = new("Kiosk", new(40f, 0f, -38f), new(6f, 3f, 3f));
    public static readonly TownPlace Cinema = new("Cinema", new(-110f, 0f, 140f), new(32f, 11f, 40f));
    /// <summary>
    /// StadiumPitch repeats this centre (-260, 40) as numbers, so the two must move together.
    /// </summary>
    public static readonly TownPlace Stadium = new("Stadium", new(-260f, 0f, 40f), new(56f, 14f, 44f));

    /// <summary>The pitch inside its boards (x ±13, z ±9 round the stadium's centre).</summary>
    public static readonly TownRect StadiumPitch = TownRect.FromCenter(-260f, 40f, 26f, 18f);

    /// <summary>The depot's warehouse stands behind its yard, its loading dock facing the yard.</summary>
    public static readonly TownPlace DepotWarehouse = new("DepotWarehouse", new(230f, 0f, 135f), new(30f, 9f, 20f));

    public static readonly TownPlace Pub = new("Pub", new(201f, 0f, 260f), new(18f, 6f, 12f));
    public static readonly TownPlace Club = new("Club", new(100f, 0f, 339f), new(24f, 8f, 14f));
    /// <summary>
    /// Stands at the centre of ObeliskPlaza, which leaves 13 m of paving on each side.
    /// </summary>
    public static readonly TownPlace Obelisk = new("Obelisk", new(150f, 0f, 280f), new(4f, 12f, 4f));
    /// <summary>
    /// Spans z 392 to 398, between the garage lot's north edge at 389.5 and the plan's edge at 400.
    /// </summary>
    public static readonly TownPlace GarageRow = new("GarageRow", new(260f, 0f, 395f), new(60f, 3f, 6f));

    /// <summary>
    /// Given by corners. Each block is longer along x, so TownLamps hangs its yard lamps on the
    /// south wall; a block longer along z would get them on the west wall.
    /// </summary>
    public static readonly IReadOnlyList<TownPlace> PanelBlocks = new[]
    {
        Block("PanelBlock_A", 78f, 268f, 132f, 280f),
        Block("PanelBlock_B", 175f, 280f, 235f, 292f),
        Block("PanelBlock_C", 120f, 360f, 180f, 372f),
        Block("PanelBlock_D", 190f, 312f, 222f, 324f),
        Block("PanelBlock_E", 230f, 220f, 290f, 232f),
    };

    /// <summary>
    /// Has to stay a const: Block uses it while PanelBlocks, declared above, is being initialised.
    /// As a static readonly field here it would still be 0 then, and the blocks would have no
    /// height.
    /// </summary>
    public const float PanelBlockHeight = 15f;

    /// <summary>
    /// Must stand below the buildings and PanelBlocks, whose values it copies into the array. A
    /// building left out of this list is not seen by TownLamps.IsClear, so a street lamp could land
    /// in it.
    /// </summary>
    public static readonly IReadOnlyList<TownPlace> Places = new[]
    {
        ActivityHouse, TvCentre, ShamanBureau, Grocery, Kiosk, Cinema, Stadium, DepotWarehouse, Pub, Club, Obelisk,
        GarageRow,
    }.Concat(PanelBlocks).ToArray();

    /// <summary>
    /// Turns two corners into a centre and size: block A, (78, 268) to (132, 280), becomes centre
    /// (105, 0, 274) and size (54, 15, 12). The low corner has to come first, or the size turns
    /// negative.
    /// </summary>
    private static TownPlace Block(string name, float x0, float z0, float x1, float z1) =>
        new(name, new((x0 + x1) / 2f, 0f, (z0 + z1) / 2f), new(x1 - x0, PanelBlockHeight, z1 - z0));

    /// <summary>
    /// Each door lies on a wall of its building and its heading points outwards. The positions are
    /// plain numbers, so moving or resizing a place leaves its door behind unless it is changed
    /// here too.
    /// </summary>
    public static readonly IReadOnlyList<TownDoor> Doors = new[]
    {
        new TownDoor("TvCentre", new(-40f, 0f, 54f), 180f),
        new TownDoor("Cinema", new(-110f, 0f, 120f), 180f),
        new TownDoor("Grocery", new(51f, 0f, 0f), 270f),
        new TownDoor("Pub", new(201f, 0f, 254f), 180f),
        new TownDoor("DepotOffice", new(215f, 0f, 135f), 270f),
        new TownDoor("ShamanBureau", new(40f, 0f, 60f), 180f, 1.6f),
        new TownDoor("Club", new(100f, 0f, 332f), 180f, 2f),
    };

    // ---- River -------------------------------------------------------------------------------------------

    /// <summary>The river's plan rectangle (the water-rescue area).</summary>
    public static readonly TownRect RiverRect = new(-400f, -160f, 400f, -120f);

    /// <summary>
    /// Heights below are relative to the plateau at 0. The ice top lies 0.5 m above this surface
    /// and the jetty decks 0.8 m above it, so a deck clears the ice by 0.3 m.
    /// </summary>
    public const float WaterSurfaceY = -3.0f;
    public const float IceTopY = -2.5f;
    public const float JettyDeckY = -2.2f;
    public const float FootbridgeDeckY = 0.3f;

    /// <summary>
    /// Reaches 18 m past the river on both sides. Its south end meets CentralStreetFest at z -178,
    /// and its north end overlaps CentralStreet by 5 m.
    /// </summary>
    public static readonly TownRect CentralBridge = new(-6f, -178f, 6f, -102f);
    public static readonly TownRect Footbridge = new(-101f, -178f, -99f, -102f);

    /// <summary>
    /// BuildShoreWalls cuts one gap per entry. Neighbouring entries must be more than 2.5 m apart,
    /// a deck's width, or the wall piece between them would have no length.
    /// </summary>
    public static readonly float[] JettyX = { -60f, -30f, 30f, 60f };

    /// <summary>A jetty's deck: 2.5 m wide from the south bank out to its end over the water.</summary>
    public static TownRect JettyDeck(float x) => new(x - 1.25f, -163f, x + 1.25f, -150f);

    /// <summary>
    /// On the promenade's north edge, 19 m from the river and 6 m east of the bridge.
    /// </summary>
    public static readonly Vector3 WaterFallback = new(12f, 0f, -101f);

    // ---- Spawn row, camera and markers -------------------------------------------------------------------

    public static readonly IReadOnlyList<TownMarker> SpawnPoints = new[] { 0f, 3f, -3f, 6f, -6f, 9f, -9f, 12f }
        .Select((x, i) => new TownMarker("SpawnPoint_" + i, new Vector3(x, 1f, -30f), 0f)).ToArray();

    /// <summary>
    /// With WorldCameraTarget 130 m further north and 40 m lower, the view tilts down by about 17
    /// degrees.
    /// </summary>
    public static readonly Vector3 WorldCameraPosition = new(0f, 40f, -120f);

    /// <summary>Where the world camera looks: north, tilted down onto the square and the house.</summary>
    public static readonly Vector3 WorldCameraTarget = new(0f, 0f, 10f);

    /// <summary>
    /// 0.2 m in front of the house's south wall, which stands at z 29 (33 - 4).
    /// </summary>
    public static readonly Vector3 ActivityHouseCounter = new(0f, 1.2f, 28.8f);

    // ---- Squares' furniture and places -------------------------------------------------------------------

    public static readonly Vector3 FountainCenter = new(-30f, 0f, 10f);
    public const float FountainRadius = 4f;
    /// <summary>
    /// The basin's south rim is at z 6 (10 - 4), so the button stands 0.8 m outside it. A larger
    /// FountainRadius would need this moved.
    /// </summary>
    public static readonly Vector3 FountainButton = new(-30f, 0.9f, 5.2f);
    public static readonly TownMarker PackWall = new("PackWall", new(-46f, 0f, 12f), 90f);
    public static readonly Vector3 KioskCounter = new(40f, 1.0f, -36f);

    public static readonly Vector3 LogPoolCenter = new(-35f, 0f, -66f);
    public const float LogPitRadius = 11f;
    /// <summary>
    /// Leaves a 1.5 m rim round the pit. LogPoolGate lies on this circle, due north of the centre
    /// (-66 + 12.5 = -53.5), so a new radius means a new gate position.
    /// </summary>
    public const float LogFenceRadius = 12.5f;
    /// <summary>
    /// With the water at -2.2 the pool is 0.8 m deep.
    /// </summary>
    public const float LogPitFloorY = -3f;
    public const float LogPoolWaterY = -2.2f;
    public static readonly Vector3 LogPoolGate = new(-35f, 0f, -53.5f);

    public static readonly Vector3 TrackCenter = new(35f, 0f, -66f);
    public const float TrackLength = 46f;
    /// <summary>
    /// Measured between the lanes' centre lines: TownLamps adds half of TrackLane to half of this
    /// to find the outer edge, 13.5 m from the centre.
    /// </summary>
    public const float TrackWidth = 24f;
    public const float TrackLane = 3f;
    public const float TrackCornerRadius = 5f;

    public static readonly Vector3 FestivalGate = new(0f, 0f, -200f);
    public static readonly Vector3 StandingsBoard = new(0f, 0f, -205f);
    public static readonly Vector3 SeasonStone = new(6f, 0f, -208f);
    public static readonly Vector3 WrestlingRing = new(-40f, 0f, -245f);
    /// <summary>
    /// Reaches half a metre beyond the ropes; the ring benches, 9.5 m from the centre, stand 5 m
    /// outside the sand.
    /// </summary>
    public const float RingSandRadius = 4.5f;
    public const float RingRopeRadius = 4f;
    public static readonly Vector3 SingingStage = new(40f, 0f, -250f);
    public const float SingingStageRadius = 6f;
    public const float SingingStageTop = 0.6f;

    public static readonly IReadOnlyList<Vector3> Yurts =
        Enumerable.Range(0, 8).Select(i => new Vector3(-70f + 20f * i, 0f, -280f)).ToArray();

    /// <summary>
    /// The yurts stand 20 m apart from x -70 to 70, so 13 m stays free between two of them.
    /// </summary>
    public const float YurtDiameter = 7f;

    /// <summary>
    /// Shares its name, place and heading with the car of parking bay PR1; only the height differs,
    /// 0.5 m above the ground.
    /// </summary>
    public static readonly TownMarker PrioraSpot = new("Priora_District", new(150f, 0.5f, 224f), 90f);

    // ---- Parking bays ------------------------------------------------------------------------------------

    public static readonly IReadOnlyList<ParkingBay> ParkingBays = new[]
    {
        new ParkingBay("SQ1", new(-46f, 0f, -36f), 0f, "Car_Sedan_1"),
        new ParkingBay("SQ2", new(-42f, 0f, -36f), 0f),
        new ParkingBay("SQ3", new(-38f, 0f, -36f), 0f, "Car_Sedan_2"),
        new ParkingBay("SQ4", new(-34f, 0f, -36f), 0f),
        new ParkingBay("CF1", new(-124f, 0f, 100f), 0f),
        new ParkingBay("CF2", new(-120f, 0f, 100f), 0f),
        new ParkingBay("CF3", new(-116f, 0f, 100f), 0f),
        new ParkingBay("ST1", new(-212f, 0f, 70f), 90f),
        new ParkingBay("ST2", new(-212f, 0f, 76f), 90f),
        new ParkingBay("ST3", new(-212f, 0f, 82f), 90f),
        new ParkingBay("DP1", new(240f, 0f, 102f), 0f, "Car_Pickup_1"),
        new ParkingBay("DP2", new(246f, 0f, 102f), 0f),
        new ParkingBay("FE1", new(50f, 0f, -192f), 180f, "Car_Sedan_3"),
        new ParkingBay("FE2", new(56f, 0f, -192f), 180f),
        new ParkingBay("FE3", new(62f, 0f, -192f), 180f),
        new ParkingBay("PR1", new(150f, 0f, 224f), 90f, "Priora_District"),
    };

    // ---- Benches -----------------------------------------------------------------------------------------

    public static readonly IReadOnlyList<TownBench> Benches = BuildBenches();

    /// <summary>
    /// Runs while Benches is initialised, so what it reads from this class, such as WrestlingRing,
    /// has to be declared above that field. TownLamps keeps street lamps 2.5 m away from each bench
    /// listed here.
    /// </summary>
    private static TownBench[] BuildBenches()
    {
        var list = new List<TownBench>
        {
            new("Square", new(-47f, 0f, -20f), 90f), new("Square", new(-47f, 0f, -12f), 90f),
            new("Square", new(47f, 0f, -25f), 270f), new("Square", new(47f, 0f, -15f), 270f),
            new("Square", new(47f, 0f, 15f), 270f),
            new("Square", new(-25f, 0f, 38f), 180f), new("Square", new(25f, 0f, 38f), 180f),
        };
        // Pairs on both sides of CentralStreet, 4 m from its kerbs and facing it.
        foreach (float z in new[] { -55f, -70f, -85f })
        {
            list.Add(new TownBench("Park", new(-9f, 0f, z), 90f));
            list.Add(new TownBench("Park", new(9f, 0f, z), 270f));
        }
        foreach (float x in new[] { -60f, -20f, 20f, 60f })
            list.Add(new TownBench("Promenade", new(x, 0f, -104f), 180f));
        // The three court benches stand 6.5 m west, east and north of the court's centre (110,
        // 250) and face it; the south side stays open.
        list.Add(new TownBench("BenchesCourt", new(103.5f, 0f, 250f), 90f));
        list.Add(new TownBench("BenchesCourt", new(116.5f, 0f, 250f), 270f));
        list.Add(new TownBench("BenchesCourt", new(110f, 0f, 256.5f), 180f));
        // Ring benches face the ring's centre; the sand's start marks run east-west, so they sit off that line.
        foreach (float a in new[] { 0f, 135f, 225f })
        {
            // Sine gives x and cosine gives z, so 0 is north of the ring. At 135 the bench lies
            // about 6.7 m east and 6.7 m south of the centre and is turned to 315; at 225 the sum
            // is 405, which wraps to 45.
            float r = 9.5f, rad = a * MathF.PI / 180f;
            var p = WrestlingRing + new Vector3(MathF.Sin(rad) * r, 0f, MathF.Cos(rad) * r);
            list.Add(new TownBench("Ring", p, Zelvaran.Engine.MathEx.Wrap360(a + 180f)));
        }
        // 12 m south of the stage's centre, so 6 m from its edge, and facing north towards it.
        list.Add(new TownBench("Stage", new(37.5f, 0f, -262f), 0f));
        list.Add(new TownBench("Stage", new(42.5f, 0f, -262f), 0f));
        // Stands 10 m north of the parked car and faces it; the last argument sets the seat count,
        // as in the studio rows below.
        list.Add(new TownBench("PrioraRiders", new(146f, 0f, 234f), 180f, 6));
        // The quiz studio's audience rows, facing the stage.
        for (int i = 0; i < StudioInterior.BenchZ.Length; i++)
            list.Add(new TownBench("Studio", new(-40f, StudioInterior.BenchFloor[i], StudioInterior.BenchZ[i]), 0f, StudioInterior.BenchSeats));
        return list.ToArray();
    }

    // ---- Zones and walls ---------------------------------------------------------------------------------

    public static readonly TownZoneBox HubZone = ZoneOf(WorldSlots.Hub);

    /// <summary>The far slots of the rooms, arenas and routes, in the order of the slot registry.</summary>
    public static readonly IReadOnlyList<(string Scene, Vector3 Origin)> Slots =
        WorldSlots.Scenes.Select(s => (s.Name, s.Origin)).ToArray();

    /// <summary>The world-bounds list: the hub first, then one box per slot.</summary>
    public static readonly IReadOnlyList<TownZoneBox> Zones = WorldSlots.Zones.Select(ZoneOf).ToArray();

    /// <summary>
    /// Used for both HubZone and Zones, so the hub's box is built the same way in each and its
    /// limits come from WorldSlots, not from HubPlan.
    /// </summary>
    private static TownZoneBox ZoneOf(WorldSlot slot) => new(slot.Name, slot.ZoneMin, slot.ZoneMax);

    /// <summary>Invisible walls round the hub, 2 m outside its zone.</summary>
    public static readonly IReadOnlyList<(string Name, Vector3 Min, Vector3 Max)> BoundaryWalls = new[]
    {
        ("BoundaryWall_W", new Vector3(-403f, -12f, -322f), new Vector3(-402f, 60f, 402f)),
        ("BoundaryWall_E", new Vector3(402f, -12f, -322f), new Vector3(403f, 60f, 402f)),
        ("BoundaryWall_S", new Vector3(-402f, -12f, -323f), new Vector3(402f, 60f, -322f)),
        ("BoundaryWall_N", new Vector3(-402f, -12f, 402f), new Vector3(402f, 60f, 403f)),
    };

    /// <summary>Summer walls along both shores that keep walkers out of the water; the south one leaves gaps
    /// where the jetties cross it, whose railings close them.</summary>
    public static IReadOnlyList<(string Name, Vector3 Min, Vector3 Max)> ShoreWalls { get; } = BuildShoreWalls();

    /// <summary>
    /// Builds one unbroken wall for the north shore, then walks the south shore from west to east
    /// and leaves out each jetty's deck. The four jetties give five pieces: -400 to -61.25, -58.75
    /// to -31.25, -28.75 to 28.75, 31.25 to 58.75 and 61.25 to 400. It reads JettyX, which must
    /// therefore be declared above ShoreWalls.
    /// </summary>
    private static (string, Vector3, Vector3)[] BuildShoreWalls()
    {
        // From half a metre below the water to 0.9 m above the jetty decks. The top stays under
        // the plateau and the footbridge deck, so the wall does not block anyone crossing there.
        const float y0 = -3.5f, y1 = -1.3f;
        var list = new List<(string, Vector3, Vector3)>
        {
            ("ShoreWall_N", new Vector3(-400f, y0, -120.25f), new Vector3(400f, y1, -119.75f)),
        };
        float from = -400f;
        int n = 0;
        // Sorted because the start of the next piece only moves east. Out of order, a piece could
        // start east of its own end and another could run across a deck.
        foreach (float x in JettyX.OrderBy(v => v))
        {
            var deck = JettyDeck(x);
            list.Add(("ShoreWall_S_" + n++, new Vector3(from, y0, -160.25f), new Vector3(deck.MinX, y1, -159.75f)));
            // The next piece starts at the deck's far side, which leaves the 2.5 m gap.
            from = deck.MaxX;
        }
        // The stretch east of the last jetty. It takes the next free number, 4 here; with no
        // jetties it would be the whole shore, numbered 0.
        list.Add(("ShoreWall_S_" + n, new Vector3(from, y0, -160.25f), new Vector3(400f, y1, -159.75f)));
        return list.ToArray();
    }
}
