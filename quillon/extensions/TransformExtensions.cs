using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Scene;

namespace Quillon;

/// <summary>
/// Shorthand for showing and hiding scene objects and for setting parts of their transforms in one call. Every
/// operation has a scene-object form and a component form; the component form acts on the component's object.
/// </summary>
/// <remarks>
/// <see cref="Show(SceneObject)"/>, <see cref="Hide(SceneObject)"/> and the <c>Set…</c> operations need a target:
/// null raises <see cref="ArgumentNullException"/>, and a destroyed target (or a component whose object is
/// destroyed) is left alone. The <c>Safe…</c> forms accept null as well and do nothing for it. The forms with
/// optional components read the current three, replace the ones given and write all three back in one step; for
/// Euler angles the current ones are those the transform reports, so an untouched angle may come back in another
/// but equal form.
/// </remarks>
public static class TransformExtensions
{
    /// <summary>Activates the object.</summary>
    public static void Show(this SceneObject go)
    {
        if (Live(go))
        {
            go.SetActive(true);
        }
    }

    /// <summary>Activates the component's object.</summary>
    public static void Show(this Component component)
    {
        if (LiveObject(component) is { } go)
        {
            go.SetActive(true);
        }
    }

    /// <summary>Deactivates the object.</summary>
    public static void Hide(this SceneObject go)
    {
        if (Live(go))
        {
            go.SetActive(false);
        }
    }

    /// <summary>Deactivates the component's object.</summary>
    public static void Hide(this Component component)
    {
        if (LiveObject(component) is { } go)
        {
            go.SetActive(false);
        }
    }

    /// <summary>Activates the object if it exists; otherwise does nothing.</summary>
    public static void SafeShow(this SceneObject? go)
    {
        if (go.Exists())
        {
            go.SetActive(true);
        }
    }

    /// <summary>Activates the component's object if the component and its object both exist; otherwise does nothing.</summary>
    public static void SafeShow(this Component? component)
    {
        if (component.Exists() && component.SceneObject.Exists())
        {
            component.SceneObject.SetActive(true);
        }
    }

    /// <summary>Deactivates the object if it exists; otherwise does nothing.</summary>
    public static void SafeHide(this SceneObject? go)
    {
        if (go.Exists())
        {
            go.SetActive(false);
        }
    }

    /// <summary>Deactivates the component's object if the component and its object both exist; otherwise does nothing.</summary>
    public static void SafeHide(this Component? component)
    {
        if (component.Exists() && component.SceneObject.Exists())
        {
            component.SceneObject.SetActive(false);
        }
    }

    /// <summary>Sets the position relative to the parent.</summary>
    public static void SetLocalPosition(this SceneObject go, Vector3 newLocalPosition)
    {
        if (Live(go))
        {
            go.Transform.LocalPosition = newLocalPosition;
        }
    }

    /// <summary>Sets the position relative to the parent of the component's object.</summary>
    public static void SetLocalPosition(this Component cp, Vector3 newLocalPosition)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetLocalPosition(newLocalPosition);
        }
    }

    /// <summary>Sets the given components of the position relative to the parent, keeping the others.</summary>
    public static void SetLocalPosition(this SceneObject go, float? x = null, float? y = null, float? z = null)
    {
        if (Live(go))
        {
            var t = go.Transform;
            t.LocalPosition = With(t.LocalPosition, x, y, z);
        }
    }

    /// <summary>Sets the given components of the position relative to the parent of the component's object, keeping the others.</summary>
    public static void SetLocalPosition(this Component cp, float? x = null, float? y = null, float? z = null)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetLocalPosition(x, y, z);
        }
    }

    /// <summary>Sets the world position.</summary>
    public static void SetPosition(this SceneObject go, Vector3 newPosition)
    {
        if (Live(go))
        {
            go.Transform.Position = newPosition;
        }
    }

    /// <summary>Sets the world position of the component's object.</summary>
    public static void SetPosition(this Component cp, Vector3 newPosition)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetPosition(newPosition);
        }
    }

    /// <summary>Sets the given components of the world position, keeping the others.</summary>
    public static void SetPosition(this SceneObject go, float? x = null, float? y = null, float? z = null)
    {
        if (Live(go))
        {
            var t = go.Transform;
            t.Position = With(t.Position, x, y, z);
        }
    }

    /// <summary>Sets the given components of the world position of the component's object, keeping the others.</summary>
    public static void SetPosition(this Component cp, float? x = null, float? y = null, float? z = null)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetPosition(x, y, z);
        }
    }

    /// <summary>Sets the rotation relative to the parent.</summary>
    public static void SetLocalRotation(this SceneObject go, Quaternion newLocalRotation)
    {
        if (Live(go))
        {
            go.Transform.LocalRotation = newLocalRotation;
        }
    }

    /// <summary>Sets the rotation relative to the parent of the component's object.</summary>
    public static void SetLocalRotation(this Component cp, Quaternion newLocalRotation)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetLocalRotation(newLocalRotation);
        }
    }

    /// <summary>Sets the rotation relative to the parent from Euler angles in degrees (applied about z, then x, then y).</summary>
    public static void SetLocalRotation(this SceneObject go, Vector3 newLocalRotation)
    {
        if (Live(go))
        {
            go.Transform.LocalRotation = EulerMath.FromEuler(newLocalRotation);
        }
    }

    /// <summary>Sets the rotation relative to the parent of the component's object from Euler angles in degrees.</summary>
    public static void SetLocalRotation(this Component cp, Vector3 newLocalRotation)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetLocalRotation(newLocalRotation);
        }
    }

    /// <summary>Sets the world rotation.</summary>
    public static void SetRotation(this SceneObject go, Quaternion newLocalRotation)
    {
        if (Live(go))
        {
            go.Transform.Rotation = newLocalRotation;
        }
    }

    /// <summary>Sets the world rotation of the component's object.</summary>
    public static void SetRotation(this Component cp, Quaternion newLocalRotation)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetRotation(newLocalRotation);
        }
    }

    /// <summary>Sets the world rotation from Euler angles in degrees (applied about z, then x, then y).</summary>
    public static void SetRotation(this SceneObject go, Vector3 newLocalRotation)
    {
        if (Live(go))
        {
            go.Transform.Rotation = EulerMath.FromEuler(newLocalRotation);
        }
    }

    /// <summary>Sets the world rotation of the component's object from Euler angles in degrees.</summary>
    public static void SetRotation(this Component cp, Vector3 newLocalRotation)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetRotation(newLocalRotation);
        }
    }

    /// <summary>Sets the world rotation as Euler angles (degrees).</summary>
    public static void SetEulerAngles(this SceneObject go, Vector3 eulerAngles)
    {
        if (Live(go))
        {
            go.Transform.EulerAngles = eulerAngles;
        }
    }

    /// <summary>Sets the world rotation as Euler angles (degrees) of the component's object.</summary>
    public static void SetEulerAngles(this Component cp, Vector3 eulerAngles)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetEulerAngles(eulerAngles);
        }
    }

    /// <summary>Sets the given components of the world rotation as Euler angles (degrees), keeping the others.</summary>
    public static void SetEulerAngles(this SceneObject go, float? x = null, float? y = null, float? z = null)
    {
        if (Live(go))
        {
            var t = go.Transform;
            t.EulerAngles = With(t.EulerAngles, x, y, z);
        }
    }

    /// <summary>Sets the given components of the world rotation as Euler angles (degrees) of the component's object, keeping the others.</summary>
    public static void SetEulerAngles(this Component cp, float? x = null, float? y = null, float? z = null)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetEulerAngles(x, y, z);
        }
    }

    /// <summary>Sets the rotation relative to the parent as Euler angles (degrees).</summary>
    public static void SetLocalEulerAngles(this SceneObject go, Vector3 eulerAngles)
    {
        if (Live(go))
        {
            go.Transform.LocalEulerAngles = eulerAngles;
        }
    }

    /// <summary>Sets the rotation relative to the parent as Euler angles (degrees) of the component's object.</summary>
    public static void SetLocalEulerAngles(this Component cp, Vector3 eulerAngles)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetLocalEulerAngles(eulerAngles);
        }
    }

    /// <summary>Sets the given components of the rotation relative to the parent as Euler angles (degrees), keeping the others.</summary>
    public static void SetLocalEulerAngles(this SceneObject go, float? x = null, float? y = null, float? z = null)
    {
        if (Live(go))
        {
            var t = go.Transform;
            t.LocalEulerAngles = With(t.LocalEulerAngles, x, y, z);
        }
    }

    /// <summary>Sets the given components of the rotation relative to the parent as Euler angles (degrees) of the component's object, keeping the others.</summary>
    public static void SetLocalEulerAngles(this Component cp, float? x = null, float? y = null, float? z = null)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetLocalEulerAngles(x, y, z);
        }
    }

    /// <summary>Sets the scale relative to the parent (the local scale).</summary>
    public static void SetScale(this SceneObject go, Vector3 scale)
    {
        if (Live(go))
        {
            go.Transform.LocalScale = scale;
        }
    }

    /// <summary>Sets the scale relative to the parent (the local scale) of the component's object.</summary>
    public static void SetScale(this Component cp, Vector3 scale)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetScale(scale);
        }
    }

    /// <summary>Sets the given components of the scale relative to the parent (the local scale), keeping the others.</summary>
    public static void SetScale(this SceneObject go, float? x = null, float? y = null, float? z = null)
    {
        if (Live(go))
        {
            var t = go.Transform;
            t.LocalScale = With(t.LocalScale, x, y, z);
        }
    }

    /// <summary>Sets the given components of the scale relative to the parent (the local scale) of the component's object, keeping the others.</summary>
    public static void SetScale(this Component cp, float? x = null, float? y = null, float? z = null)
    {
        if (LiveObject(cp) is { } go)
        {
            go.SetScale(x, y, z);
        }
    }

    private static Vector3 With(Vector3 current, float? x, float? y, float? z) =>
        new(x ?? current.X, y ?? current.Y, z ?? current.Z);

    // A null target is a caller's mistake; a destroyed one may simply have gone, and is left alone.
    private static bool Live(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return !go.IsDestroyed;
    }

    private static SceneObject? LiveObject(Component component, [CallerArgumentExpression(nameof(component))] string? paramName = null)
    {
        ArgumentNullException.ThrowIfNull(component, paramName);
        return component.Exists() && component.SceneObject.Exists() ? component.SceneObject : null;
    }
}
