using System.Text;
using Platform.UI;

namespace Game.Tests.tools;

/// <summary>What the recorder reads off the screen: the controls a player could reach now.</summary>
public static class WalkScreen
{
    public static List<Selectable> Reachable(Engine engine)
    {
        var all = new List<Selectable>();
        engine.FindObjectsOfType(all);
        all.RemoveAll(s => !UiNavigator.IsReachable(s));
        return all;
    }

    /// <summary>The reachable control of that name, under <paramref name="under"/> when given.</summary>
    public static Selectable? Find(Engine engine, string name, GameObject? under = null)
    {
        foreach (var s in Reachable(engine))
            if (s.GameObject.Name == name && (under == null || IsUnder(s.GameObject, under))) return s;
        return null;
    }

    /// <summary>A control a pointer at its centre would click, navigable or not (the gameplay HUD's buttons).</summary>
    public static Selectable? FindClickable(Engine engine, string name)
    {
        var all = new List<Selectable>();
        engine.FindObjectsOfType(all);
        foreach (var s in all)
        {
            if (s.GameObject.Name != name || !s.IsActiveAndEnabled || !s.IsInteractable()) continue;
            var rect = s.GameObject.GetComponent<RectTransform>()!.GetWindowRect();
            var hit = UiRaycaster.Raycast(new Vector2(rect.X + rect.Width * 0.5f, Screen.Height - (rect.Y + rect.Height * 0.5f)), out _);
            if (hit != null && IsUnder(hit.GameObject, s.GameObject)) return s;
        }
        return null;
    }

    public static Selectable? FindBack(Engine engine)
    {
        foreach (var s in Reachable(engine))
            if (s.IsBackAction) return s;
        return null;
    }

    public static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }

    /// <summary>The reachable controls by path, for a recorder that lost its way.</summary>
    public static string Describe(Engine engine)
    {
        var sb = new StringBuilder();
        foreach (var s in Reachable(engine))
        {
            var path = s.GameObject.Name;
            for (var t = s.Transform.Parent; t != null; t = t.Parent) path = t.GameObject.Name + "/" + path;
            sb.Append(path).Append(s.IsFocused ? " (focused)" : "").Append(s.IsBackAction ? " (back)" : "").Append('\n');
        }
        return sb.ToString();
    }
}
