using System.Reflection;

namespace Pellamor.Tests.Support;

public static class TestHandlers
{
    /// <summary>A component's private step as the handler delegate it subscribes, to ask an event whether it holds it.</summary>
    public static Action Step(object component, string step) =>
        (Action)Delegate.CreateDelegate(typeof(Action), component,
            component.GetType().GetMethod(step, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!);
}
