/*
 * Guards against garbage being created by an engine that is merely running. It fills a scene with
 * 50 objects that update, do nothing or wait in a routine, adds an empty handler to each stage,
 * and measures 100 further frames.
 */
using System.Collections;
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class IdleFrameAllocationTests : EngineTestBase
{
    sealed class Busy : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;

        protected override void LateUpdate() => Ticks++;
    }

    sealed class Idle : Behaviour
    {
    }

    sealed class Waiting : Behaviour
    {
        protected override void Start() => StartRoutine(Forever());

        static IEnumerator Forever()
        {
            // One wait object is reused for each yield, and 1000 s far outlasts a measured pass of
            // about 3.3 s, so the routine stays suspended.
            var wait = new WaitSeconds(1000f);
            while (true)
                yield return wait;
        }
    }

    sealed class NoopStage : IFrameStageHandler
    {
        public void Run(Engine engine)
        {
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        for (int i = 0; i < 50; i++)
        {
            var obj = new SceneObject("o" + i, withRectNode: i % 2 == 0);
            obj.AddComponent<Busy>();
            obj.AddComponent<Idle>();
            obj.AddComponent<Waiting>();
        }
        foreach (var stage in Enum.GetValues<FrameStage>())
            Engine.AddStageHandler(stage, new NoopStage());
        // Lets Start calls and routine start-up, which may allocate, happen before measuring.
        Frames(5);

        Assert.Equal(0, Allocations.SteadyBytes(() => Frames(100, 1f / 30)));
    }
}
