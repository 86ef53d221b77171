namespace Nerith.Engine.Rendering;

public sealed class RenderSettings
{
}
