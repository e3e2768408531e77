using Turnball.Engine.Core;
using Turnball.Engine.Input;

namespace Turnball.Engine.Hosting;

/// <summary>No window: nothing is drawn, no device feeds input, nobody closes it.</summary>
public sealed class HeadlessPlatform : IHostPlatform
{
    public IInputSource? Device => null;

    public void Attach(World world)
    {
    }

    public void Detach(World world)
    {
    }

    public void BeginFrame(World world)
    {
    }

    public bool EndFrame(World world) => true;
}
