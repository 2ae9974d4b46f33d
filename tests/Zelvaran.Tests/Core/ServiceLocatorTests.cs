/*
 * Pins the contracts of the static ServiceLocator and of EventBus, both of which use a type as the
 * key. The locator holds one object per type for the whole process, so its tests work on shared
 * state, while each bus test builds its own bus. Together they fix what misuse throws, which key
 * an object lands under, and the order in which handlers run.
 */
using Zelvaran.Core;

namespace Zelvaran.Tests.Core;

public class ServiceLocatorTests : GameTest
{
    private interface IThing { }
    private sealed class Thing : IThing { }

    [Fact]
    public void SecondRegistrationFailsNamingTheKeyAndKeepsTheFirst()
    {
        var first = new Thing();
        ServiceLocator.Register<IThing>(first);
        var ex = Assert.Throws<InvalidOperationException>(() => ServiceLocator.Register<IThing>(new Thing()));
        // The message carries the short type name, without the namespace or the enclosing test
        // class.
        Assert.Equal("Сервис IThing уже зарегистрирован.", ex.Message);
        Assert.Same(first, ServiceLocator.Get<IThing>());
    }

    [Fact]
    public void MisuseThrowsAndMissingKeysAreOrdinary()
    {
        Assert.Throws<ArgumentNullException>(() => ServiceLocator.Register<IThing>(null!));
        // Removing or looking up an absent key is reported by a false result; only Get treats it
        // as an error.
        Assert.False(ServiceLocator.Unregister<IThing>());
        Assert.False(ServiceLocator.TryGet<IThing>(out var none));
        Assert.Null(none);
        var ex = Assert.Throws<InvalidOperationException>(() => ServiceLocator.Get<Thing>());
        Assert.Equal("Сервис Thing не зарегистрирован.", ex.Message);
    }

    [Fact]
    public void KeyIsTheNamedTypeNotTheObjectsClass()
    {
        ServiceLocator.Register<IThing>(new Thing());
        Assert.False(ServiceLocator.TryGet<Thing>(out _));
        // The type argument is inferred as Thing here, a different key from IThing, so this is not
        // a second registration.
        ServiceLocator.Register(new Thing());
        Assert.True(ServiceLocator.TryGet<Thing>(out _));
        Assert.True(ServiceLocator.Unregister<IThing>());
        // Removing one key leaves the other in place, even for objects of the same class.
        Assert.True(ServiceLocator.TryGet<Thing>(out _));
        ServiceLocator.ResetOnPlay();
        Assert.False(ServiceLocator.TryGet<Thing>(out _));
    }
}

public class EventBusTests
{
    [Fact]
    public void PublishCallsHandlersInSubscriptionOrder()
    {
        var bus = new EventBus();
        var calls = new List<string>();
        bus.Subscribe<int>(i => calls.Add("a" + i));
        bus.Subscribe<int>(i => calls.Add("b" + i));
        bus.Subscribe<string>(s => calls.Add("s" + s));
        // The published value is an int, so the string handler stays out of the list.
        bus.Publish(7);
        Assert.Equal(new[] { "a7", "b7" }, calls);
    }

    [Fact]
    public void UnsubscribingTheOnlyHandlerSilencesTheType()
    {
        var bus = new EventBus();
        int count = 0;
        Action<int> h = _ => count++;
        bus.Subscribe(h);
        bus.Unsubscribe(h);
        bus.Unsubscribe<int>(null);
        // With its only handler gone the type has nothing to invoke, and publishing must still
        // work.
        bus.Publish(1);
        Assert.Equal(0, count);
        Assert.Throws<ArgumentNullException>(() => bus.Subscribe<int>(null!));
    }

    [Fact]
    public void UnsubscribeRemovesTheLastOccurrenceAndHandlerErrorsPropagate()
    {
        var bus = new EventBus();
        var calls = new List<string>();
        Action<int> a = _ => calls.Add("a");
        bus.Subscribe(a);
        bus.Subscribe<int>(_ => calls.Add("b"));
        bus.Subscribe(a);
        // The order is a, b, a before this call. Removing the last a leaves a, b; removing the
        // first would leave b, a.
        bus.Unsubscribe(a);
        bus.Publish(0);
        Assert.Equal(new[] { "a", "b" }, calls);

        bus.Subscribe<string>(_ => throw new InvalidOperationException("boom"));
        bus.Subscribe<string>(_ => calls.Add("never"));
        // The exception reaches the publisher and stops the round, so handlers subscribed later
        // are not called.
        Assert.Throws<InvalidOperationException>(() => bus.Publish("x"));
        Assert.DoesNotContain("never", calls);
    }
}
