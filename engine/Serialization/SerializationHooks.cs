/*
 * Points Core's clone and type lookup hooks at Cloner and TypeRegistry; the runtime calls Install
 * itself as the module initializer, before other code in this module runs.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine.Serialization;

/// <summary>Fills the hooks Core calls for copying objects and finding types.</summary>
internal static class SerializationHooks
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Core's hooks must be set before any engine code runs.")]
    internal static void Install()
    {
        CoreHooks.Clone = static (original, parent, stays, position, rotation) => Cloner.Instantiate(original, parent, stays, position, rotation);
        CoreHooks.FindType = TypeRegistry.Find;
    }
}
