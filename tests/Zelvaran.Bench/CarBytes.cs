using LiteNetLib;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Vehicles;

namespace Zelvaran.Bench;

/// <summary>What a car costs each client on the wire ("car-bytes [seconds]"): a host in this process on a flat
/// floor with plain UDP clients that only receive, counted on their sockets with no car, with a parked sedan and
/// with the sedan driven in circles (the server driving it, as the server does every car nobody sits in; a driver's
/// own car costs the others the same pose stream relayed). Pings and acknowledgements are the floor.</summary>
public static class CarBytes
{
    private const int Clients = 4;
    private const int CarPrefab = 1;

    public static int Run(int seconds)
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        try
        {
            var manager = NetworkManager.Create();
            manager.Prefabs.Register(CarPrefab, () => VehicleBuilder.Create(VehicleBuilder.Sedan, "BenchCar", new Vector3(0f, 0.5f, 0f), 0f).GameObject);
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            SceneManager.MoveToScene(floor, SceneManager.KeptScene);
            var clients = BenchClients.Host(manager, Clients);
            double none = CinemaScreenBytes.Rate(clients, seconds);

            var carObject = manager.Prefabs.Instantiate(CarPrefab, new Vector3(0f, 0.5f, 0f), Quaternion.Identity)!;
            SceneManager.MoveToScene(carObject.GameObject, SceneManager.KeptScene);
            manager.Server.Spawn(carObject);
            var car = carObject.GetComponent<Vehicle>()!;
            if (!CinemaScreenBytes.RunUntil(() => car.IsNetworkSpawned)) throw new InvalidOperationException("the car did not spawn");
            CinemaScreenBytes.RunFor(3);
            double parked = CinemaScreenBytes.Rate(clients, seconds);
            car.DriveOverrideForTests = new Vector2(0.5f, 0.6f);
            CinemaScreenBytes.RunFor(3);
            double driven = CinemaScreenBytes.Rate(clients, seconds);
            int connected = clients.Count(c => c.FirstPeer?.ConnectionState == ConnectionState.Connected);
            if (connected != Clients) throw new InvalidOperationException("the benchmark lost its clients: " + connected + " of " + Clients);
            Console.WriteLine(FormattableString.Invariant(
                $"a car, per client: no car {none:F0} B/s (the transport's pings and acknowledgements), parked {parked:F0} B/s ({parked - none:+0;-0} B/s), driven {driven:F0} B/s ({driven - none:+0;-0} B/s over none), at {car.ForwardSpeed:F1} m/s"));
            foreach (var c in clients) c.Stop();
            manager.Client.StopConnection();
            manager.Server.StopConnection(true);
            return 0;
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }
}
