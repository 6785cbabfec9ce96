namespace Pelmaviston.Runtime
{
    // The step's phases owned by the runtime's other parts.
    public static partial class Engine
    {
    }
}
