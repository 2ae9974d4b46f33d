/*
 * Checks personal cars with one routine that both host and client run, branching on _c.IsHost.
 * Each side enters the world through WorldRun and waits for the mechanic; after that the number of
 * personal cars keeps the two in step. The host spreads the avatars and calls first, the client
 * calls once it sees that one car, and both go on at two cars. Each then repeats its call during
 * and after the cooldown, and at the end the client disconnects while the host watches which car
 * goes.
 */
using System.Collections;
using System.Numerics;
using Zelvaran.Core;

namespace Zelvaran.AutoPlay;

/// <summary>A host and one client each call their personal car through the phone mechanic; the driver checks one
/// car per player with different callers, both kept by the server, no extra car from a call in the cooldown, the
/// same car object on a later call, and that a leaving client's car alone disappears.</summary>
public sealed class PersonalCarScenario
{
    public const string Delivered = "phone.mechanic.delivered";
    public static readonly Vector3 SpreadStep = new(6f, 0f, 0f);
    public static readonly Vector3 SpreadOffset = new(0f, 1.1f, 22f);
    public const float SpreadPause = 2f;
    public const float ClientLeavePause = 4f;

    private readonly AutoTestContext _c;
    private readonly WorldRun _run;

    public PersonalCarScenario(AutoTestContext context, WorldRun run)
    {
        _c = context;
        _run = run;
    }

    private IEnumerator Wait(Func<bool> condition, string failure, float timeout = AutoTestDriver.StepTimeout) =>
        _c.Until(condition, timeout, failure);

    private static int Count(IAutoTestCarWorld cars) => cars.PersonalCars.Count;

    public IEnumerator Run()
    {
        bool host = _c.IsHost;
        yield return _run.EnterWorld(host ? _run.Host : _run.Join, host ? AutoTestDriver.HostName : AutoTestDriver.ClientName);
        if (!_c.Ok) yield break;
        var cars = _c.World.Cars;
        if (cars == null)
        {
            _c.Fail("нет механика");
            yield break;
        }
        _c.Log("READY");
        yield return Wait(() => cars.Mechanic != null, "нет механика");
        if (!_c.Ok) yield break;
        var service = cars.Mechanic!;

        if (host)
        {
            yield return Wait(() => _c.ConnectedClients >= 2 && cars.EveryClientHasAvatar, "нет второго игрока", AutoTestDriver.ConnectTimeout);
            if (!_c.Ok) yield break;
            var spawn = cars.FirstSpawnPoint ?? Vector3.Zero;
            // The place grows with the client id: id 1 lands at spawn + (6, 1.1, 22) and id 2 at
            // spawn + (12, 1.1, 22), so two different ids stand at least 6 apart.
            foreach (int id in cars.ServerClientIds)
                cars.ServerTeleport(id, spawn + SpreadStep * id + SpreadOffset, Quaternion.Identity);
            yield return _c.Pause(SpreadPause);
        }
        else
        {
            yield return Wait(() => Count(cars) == 1, "хост не вызвал свою машину");
            if (!_c.Ok) yield break;
        }

        service.RequestCar();
        yield return Wait(() => !service.IsPending, "вызов не завершён");
        if (service.StatusKey != Delivered) _c.Fail("вызов отклонён: " + service.StatusKey);
        yield return Wait(() => Count(cars) == 2, "не видны две машины");
        // Failures is read beside Ok because a rejected call was only recorded by Fail above, and
        // the routine still went on to wait for the second car.
        if (!_c.Ok || _c.Failures > 0) yield break;

        int me = cars.LocalClientId;
        var own = Own(cars, me);
        if (own == null)
        {
            _c.Fail("нет своей машины среди личных");
            yield break;
        }
        var summoners = cars.PersonalCars.Select(p => p.SummonerId).Distinct().Count();
        // Two cars with one shared SummonerId would give a distinct count of 1 and fail here,
        // which the car count alone would miss.
        _c.Check(summoners == 2 && cars.PersonalCars.Count == 2, "машины принадлежат одному игроку");
        _c.Check(cars.PersonalCars.All(p => !p.HasOwner), "вызов неправильно передал ownership");
        _c.Log("CARS two-visible distinct-callers");
        int objectId = own.ObjectId;
        // Sent right after the first delivery, without waiting for CooldownRemaining to run down;
        // the next call waits for it to reach zero.
        service.RequestCar();
        yield return _c.Frame();

        _c.Check(Count(cars) == 2 && own.ObjectId == objectId && own.IsSpawned, "повтор создал лишнюю машину");
        yield return Wait(() => service.CooldownRemaining <= 0f, "не закончился cooldown");

        service.RequestCar();
        yield return Wait(() => !service.IsPending, "повторный вызов не завершён");
        // The reference and id taken before the repeat must still match, so a car that was removed
        // and replaced fails even though the count is again 2.
        if (service.StatusKey != Delivered || own.ObjectId != objectId || !own.IsSpawned || Count(cars) != 2)
            _c.Fail("повторный вызов не сохранил личную машину: " + service.StatusKey);
        _c.Log("CARS recall same-object");

        if (!host)
        {
            // Leaves the host time to finish its own repeat call, which requires two cars; leaving
            // sooner could drop the count to 1 under that check.
            yield return _c.Pause(ClientLeavePause);
            _c.Network?.Stop();
            _c.Log("CARS client disconnected");
            yield break;
        }
        yield return Wait(() => _c.ConnectedClients < 2, "клиент не отключился");
        yield return Wait(() => Count(cars) == 1, "машина отключённого игрока осталась");
        // A count of 1 does not say whose car is left, so the host looks at its own.
        _c.Check(own.IsSpawned, "отключение удалило машину другого игрока");
        _c.Log("CARS disconnect isolated-cleanup");
    }

    /// <summary>
    /// Gives null both for no match and for two: cars called by 1 and 1 with me = 1 return null, so
    /// a duplicate fails the caller like a missing car.
    /// </summary>
    private static IAutoTestPersonalCar? Own(IAutoTestCarWorld cars, int me)
    {
        IAutoTestPersonalCar? found = null;
        foreach (var car in cars.PersonalCars)
        {
            if (car.SummonerId != me) continue;
            if (found != null) return null;
            found = car;
        }
        return found;
    }
}
