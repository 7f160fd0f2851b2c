namespace Tarnwick.Engine.Tests.Physics.Regression;

public sealed class FixedStepTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    // Frames as long as the physics step ran one step each: the float frame time used to fall short of the
    // step a little every frame, so every third frame ran none and the next one two.
    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.04, 2)]
    public void FramesOfWholeSteps_RunTheSameNumberOfStepsEveryFrame(double frame, int perFrame)
    {
        using var host = new HeadlessHost(step: frame);
        var scene = new Scene("s");
        var go = new GameObject("Counter");
        var counter = new StepCounter();
        go.AddComponentRaw(counter);
        scene.Add(go);
        host.Load(scene);

        for (int i = 1; i <= 200; i++)
        {
            host.Step();
            Assert.Equal(i * perFrame, counter.Steps);
        }
    }
}
