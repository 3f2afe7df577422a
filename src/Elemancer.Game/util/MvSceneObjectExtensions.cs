using System.Numerics;

using Elemancer.Engine.Logging;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Util;

/// <summary>
/// Scene-hierarchy lookups and helpers. The lookups with <c>assert</c> (true unless told) log
/// "&lt;object&gt; do not have object &lt;name&gt;" as an error when they find nothing.
/// </summary>
public static class MvSceneObjectExtensions
{
    /// <summary>The first descendant named <paramref name="n"/>, depth first (each child before its own descendants).</summary>
    public static SceneObject? GetChildSceneObjectByNameRec(this SceneObject that, string n, bool assert = true) =>
        Checked(that, n, assert, FindRec(that.Transform, n));

    /// <summary>Every descendant named <paramref name="n"/>, depth first.</summary>
    public static SceneObject[] GetChildSceneObjectsByNameRec(this SceneObject that, string n, bool assert = true)
    {
        var found = new List<SceneObject>();
        CollectRec(that.Transform, n, found);
        if (found.Count == 0)
        {
            Missing(that, n, assert);
        }

        return [.. found];
    }

    /// <summary>The first direct child named <paramref name="n"/>.</summary>
    public static SceneObject? GetChildSceneObjectByName(this SceneObject that, string n, bool assert = true) =>
        Checked(that, n, assert, FirstChild(that, c => c.Name == n));

    /// <summary>The first direct child whose name starts with <paramref name="n"/>.</summary>
    public static SceneObject? GetChildSceneObjectByNameStart(this SceneObject that, string n, bool assert = true) =>
        Checked(that, n, assert, FirstChild(that, c => c.Name.StartsWith(n, StringComparison.Ordinal)));

    /// <summary>A new empty object named <paramref name="n"/> under <paramref name="that"/>.</summary>
    public static SceneObject AddSceneObject(this SceneObject that, string n) => that.World.CreateObject(n, that.Transform);

    /// <summary>A new object under <paramref name="that"/> with a new <typeparamref name="T"/>; an empty name becomes the type's name.</summary>
    public static T AddSceneObject<T>(this SceneObject that, string n = "") where T : Component, new() =>
        that.AddSceneObject(n.Length == 0 ? typeof(T).Name : n).AddComponent<T>();

    /// <summary>A new UI object under <paramref name="that"/>, <paramref name="x"/> by <paramref name="y"/> reference pixels, with a new <typeparamref name="T"/>.</summary>
    public static T AddSceneObjectRT<T>(this SceneObject that, string n = "", float x = 100f, float y = 100f) where T : Component, new()
    {
        RectTransform rt = that.World.Input.Ui.CreateObject(n.Length == 0 ? typeof(T).Name : n, that.Transform);
        rt.Transform.LocalPosition = Vector3.Zero;
        rt.Transform.LocalScale = Vector3.One;
        rt.SizeDelta = new Vector2(x, y);
        return rt.SceneObject.AddComponent<T>();
    }

    /// <summary>Sets the layer of <paramref name="that"/> and of all its descendants.</summary>
    public static void SetLayerRec(this SceneObject that, int layer)
    {
        that.Layer = layer;
        foreach (Transform child in that.Transform.Children)
        {
            child.SceneObject.SetLayerRec(layer);
        }
    }

    /// <summary>Gives every renderer of <paramref name="that"/> and its descendants the shared material <paramref name="mat"/>.</summary>
    public static void ChangeAllMaterial(this SceneObject that, Material mat) => new RendererGroup(that).SetMaterial(mat);

    /// <summary>Stops the running tweens of the images and texts of <paramref name="that"/> and its descendants and fades their opacity to <paramref name="fade"/> over <paramref name="time"/> seconds.</summary>
    public static void FadeAll(this SceneObject that, float fade, float time)
    {
        foreach (Graphic graphic in that.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (graphic is not (Image or Text))
            {
                continue;
            }

            that.World.Tweens.Kill(graphic);
            that.World.Tweens.To(graphic, graphic.SceneObject, () => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), fade, time);
        }
    }

    public static T? GetComponentAssert<T>(this SceneObject that, bool assert = true) where T : class =>
        Checked(that, typeof(T).Name, assert, that.GetComponent<T>());

    public static T? GetComponentInChildrenAssert<T>(this SceneObject that, bool includeInactive = false, bool assert = true) where T : class =>
        Checked(that, typeof(T).Name, assert, that.GetComponentInChildren<T>(includeInactive));

    public static T? GetComponentInParentAssert<T>(this SceneObject that, bool assert = true) where T : class =>
        Checked(that, typeof(T).Name, assert, that.GetComponentInParent<T>());

    static SceneObject? FindRec(Transform parent, string n)
    {
        foreach (Transform child in parent.Children)
        {
            SceneObject? found = child.SceneObject.Name == n ? child.SceneObject : FindRec(child, n);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    static void CollectRec(Transform parent, string n, List<SceneObject> found)
    {
        foreach (Transform child in parent.Children)
        {
            if (child.SceneObject.Name == n)
            {
                found.Add(child.SceneObject);
            }

            CollectRec(child, n, found);
        }
    }

    static SceneObject? FirstChild(SceneObject that, Func<SceneObject, bool> match)
    {
        foreach (Transform child in that.Transform.Children)
        {
            if (match(child.SceneObject))
            {
                return child.SceneObject;
            }
        }

        return null;
    }

    static T? Checked<T>(SceneObject that, string n, bool assert, T? found) where T : class
    {
        if (found is null)
        {
            Missing(that, n, assert);
        }

        return found;
    }

    static void Missing(SceneObject that, string n, bool assert)
    {
        if (assert)
        {
            that.World.Log.Error(Log.Quote(that.Name) + " do not have object " + Log.Quote(n));
        }
    }
}
