/*
 * Decides whether an answer means refusal by reading, through reflection, the one member that a
 * RefusalRule points to. IsRefused judges an answer, while Require checks beforehand that the
 * answer type has that member at all. The check matters because IsRefused takes a missing member
 * for "not refused". Both use the accessors that Members<T> looks up and keeps for each answer
 * type.
 */
using System.Reflection;

namespace Quorvane.Client.Net;

/// <summary>Applies a <see cref="RefusalRule"/> to an answer record by its member's name.</summary>
public static class RefusalTest
{
    public static bool IsRefused<T>(T answer, RefusalRule rule)
    {
        // Comes before the rule is looked at, so a null answer is refused even under None.
        if (answer is null) return true;
        // A null member value also counts as accepted. Under Code, 0 is accepted and 7 refused,
        // whatever integer type or enum holds it; under Description, "" is accepted.
        return rule switch
        {
            RefusalRule.None => false,
            RefusalRule.Description => Members<T>.Description?.Invoke(answer) is string s && s.Length > 0,
            RefusalRule.Code => Members<T>.Code?.Invoke(answer) is { } code && Convert.ToInt64(code, System.Globalization.CultureInfo.InvariantCulture) != 0,
            RefusalRule.Error => Members<T>.Error?.Invoke(answer) is not null,
            _ => throw new ArgumentOutOfRangeException(nameof(rule)),
        };
    }

    /// <summary>Throws when <typeparamref name="T"/> lacks the member the rule reads (a programming error).</summary>
    public static void Require<T>(RefusalRule rule)
    {
        // None needs no member, so it passes for every type.
        var missing = rule switch
        {
            RefusalRule.Description => Members<T>.Description == null ? "description" : null,
            RefusalRule.Code => Members<T>.Code == null ? "code" : null,
            RefusalRule.Error => Members<T>.Error == null ? "error" : null,
            _ => null,
        };
        if (missing != null)
            throw new ArgumentException($"{typeof(T).Name} has no member '{missing}' for the refusal rule {rule}.", nameof(rule));
    }

    /// <summary>
    /// Each T gets its own static fields, so the reflection search runs once per type. T is the
    /// compile-time type argument: members that only a derived runtime type declares are not found.
    /// </summary>
    private static class Members<T>
    {
        public static readonly Func<object, object?>? Description = Find("description");
        public static readonly Func<object, object?>? Code = Find("code");
        public static readonly Func<object, object?>? Error = Find("error");

        private static Func<object, object?>? Find(string name)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            // An exact name wins over one differing in case, so "code" also finds Code. Fields are
            // tried before properties.
            var field = typeof(T).GetField(name, flags)
                ?? typeof(T).GetFields(flags).FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase));
            if (field != null) return field.GetValue;
            var property = typeof(T).GetProperty(name, flags)
                ?? typeof(T).GetProperties(flags).FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
            return property == null ? null : property.GetValue;
        }
    }
}
