using Nerith.Engine.Core;

namespace Nerith.Engine.UI;

public sealed class WidgetSystem
{
    readonly Runtime runtime;

    internal WidgetSystem(Runtime runtime) => this.runtime = runtime;

    internal void ProcessPointer() { _ = runtime; }
}
