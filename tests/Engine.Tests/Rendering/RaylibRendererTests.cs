using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RaylibRendererTests : EngineTest
{
    [DisplayFact]
    public void The_window_backend_reports_its_size_and_runs_the_draw_callbacks_between_begin_and_end()
    {
        var drawn = 0;
        EngineLoop.Renderer = new RaylibRenderer("engine test", 320, 200) { ClearColor = Color.Blue };
        EngineLoop.Draw += renderer =>
        {
            Assert.True(renderer.IsWindowed);
            drawn++;
        };

        EngineLoop.StepFrames(3);
        EngineLoop.Shutdown();

        Assert.Equal(3, drawn);
        Assert.Equal((320, 200), (Screen.Width, Screen.Height));
        Assert.False(EngineLoop.Renderer.IsWindowed);
        Assert.Empty(Errors);
    }
}
