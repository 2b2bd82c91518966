using System.Reflection;

namespace Tavori.Game.Tests.Robustness;

/// <summary>
/// Counts the objects the game keeps alive: everything reachable from its host and from the class-wide
/// fields of the game and the engine. Unlike the process's heap size, which also holds the test runner's
/// own objects and the runtime's caches, this moves only with what the game holds.
/// </summary>
internal static class Reachable
{
    /// <summary>Objects reachable from the host and the class-wide fields, not counting what lies only behind <paramref name="bounded"/> types.</summary>
    public static int Objects(object host, params Type[] bounded)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        pending.Push(host);
        foreach (var assembly in new[] { typeof(GameCtrl).Assembly, typeof(Engine.Host).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (!field.IsLiteral && field.GetValue(null) is { } value && !value.GetType().IsValueType) pending.Push(value);
            }
        while (pending.Count > 0)
        {
            var o = pending.Pop();
            if (!seen.Add(o) || o is string || o is Type || o is MemberInfo) continue;
            var type = o.GetType();
            if (Array.IndexOf(bounded, type) >= 0) continue;
            if (o is Array array)
            {
                if (!type.GetElementType()!.IsValueType)
                    foreach (var item in array) if (item != null) pending.Push(item);
                continue;
            }
            for (var t = type; t != null; t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!field.FieldType.IsValueType && !field.FieldType.IsPointer && field.GetValue(o) is { } value) pending.Push(value);
        }
        return seen.Count;
    }
}
