/*
 * Converts the Vector2 that carries an action's value into the type the caller asks for. Read
 * throws when float or Vector2 does not match the action's expected control type, while bool works
 * for both.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Actions;

/// <summary>Reads an action's value as float, Vector2 or bool without boxing; a mismatched type is a programming error.</summary>
internal static class InputValue
{
    public static T Read<T>(Vector2 v, InputAction action) where T : struct
    {
        bool vector = action.ExpectedControlType == ExpectedControlType.Vector2;
        if (typeof(T) == typeof(float))
        {
            if (vector) throw new InvalidOperationException($"The action '{action.Path}' gives a Vector2; read it as Vector2.");
            float f = v.X;
            // The typeof test above proves T is float, so this only relabels the same bytes;
            // without that test it would misread memory.
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(Vector2))
        {
            if (!vector) throw new InvalidOperationException($"The action '{action.Path}' gives a float; read it as float.");
            return Unsafe.As<Vector2, T>(ref v);
        }
        if (typeof(T) == typeof(bool))
        {
            // Direction is ignored: an axis at -0.6 reads as true.
            bool b = (vector ? v.Length() : MathF.Abs(v.X)) >= InputControl.DefaultPressPoint;
            return Unsafe.As<bool, T>(ref b);
        }
        throw new InvalidOperationException($"The action '{action.Path}' cannot be read as {typeof(T).Name}; use float, Vector2 or bool.");
    }
}
