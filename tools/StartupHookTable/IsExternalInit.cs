namespace System.Runtime.CompilerServices;

/// <summary>Lets records compile for the compiler's own target, which lacks this type.</summary>
internal static class IsExternalInit
{
}
