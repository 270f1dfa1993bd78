using Runtime.Inspector;

namespace Runtime.Tests.Core;

public sealed class AppMemberRegistryTests
{
    [Fact]
    public void FindsInheritedMarksAndSkipsMethodsThatAButtonCannotCall()
    {
        var lamp = new Lamp();
        var members = AppMemberRegistry.Get(lamp);

        Assert.Equal(
            [("Brightness", false), ("Label", true), ("Presses", true)],
            members.Properties.Select(property => (property.Name, property.IsReadOnly)).Order());
        Assert.Single(members.Actions).Invoke(lamp);
        Assert.Equal(1, lamp.Presses);
        Assert.Same(members, AppMemberRegistry.Get(new Lamp()));
        Assert.Same(AppMemberSet.Empty, AppMemberRegistry.Get("nothing marked"));
    }

    private abstract class Appliance
    {
        [ShowInApp]
        public abstract void Press();
    }

    private sealed class Lamp : Appliance
    {
        [ShowInApp]
        public float Brightness { get; set; }

        [ShowInApp(ReadOnly = true)]
        public string Label { get; set; } = "";

        [ShowInApp]
        public int Presses { get; private set; }

        public override void Press() => Presses++;

        [ShowInApp]
        public void Dim(float amount) => Brightness -= amount;

        [ShowInApp]
        public void Describe<T>() => Label = typeof(T).Name;
    }
}
