/*
 * Checks the runtime's service registry: lookup goes by the type given at registration, and
 * disposal runs from the last registration back to the first. Each disposable here adds its name
 * to a shared list, so the list's order is the disposal order the second test compares.
 */
namespace Floatline.Platform.Tests;

public class RuntimeServicesTests
{
    private sealed class Service(string name, List<string> disposed) : IDisposable
    {
        public void Dispose() => disposed.Add(name);
    }

    private interface IGreeter;
    private sealed class Greeter : IGreeter;

    [Fact]
    public void AServiceIsFoundByTheTypeItWasRegisteredAs()
    {
        using var rt = new Runtime();
        var greeter = new Greeter();
        rt.Services.Register<IGreeter>(greeter);
        Assert.Same(greeter, rt.Services.Get<IGreeter>());
        Assert.False(rt.Services.TryGet<Greeter>(out _)); // registered as the interface, not the class
        var missing = Assert.Throws<InvalidOperationException>(() => rt.Services.Get<Greeter>());
        Assert.Contains("No Greeter is registered", missing.Message);
        Assert.Same(greeter, rt.Services.GetOrRegister<IGreeter>(() => throw new InvalidOperationException("not built again")));
    }

    [Fact]
    public void TheRuntimeDisposesItsServicesLastRegisteredFirstAndAReplacedOneAtOnce()
    {
        var disposed = new List<string>();
        var rt = new Runtime();
        rt.Services.Register(new Service("first", disposed));
        rt.Services.Register(new Greeter());
        // The inferred type is Service again, so this takes the place of "first", which is
        // disposed during the call.
        rt.Services.Register(new Service("replacement", disposed));
        Assert.Equal(new[] { "first" }, disposed);
        // Registered as IDisposable, a key of its own, so it replaces nothing and, being later, is
        // disposed before the replacement.
        rt.Services.Register<IDisposable>(new Service("second", disposed));

        rt.Dispose();
        Assert.Equal(new[] { "first", "second", "replacement" }, disposed);
        Assert.False(rt.Services.TryGet<IDisposable>(out _));
    }
}
