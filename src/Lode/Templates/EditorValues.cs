using System;

namespace Lode
{
    /// <summary>
    /// Sets stored fields by name, the way an editor does: content code uses it to fill the
    /// editor values of templates and scene objects. A name that is not a stored field, or a value
    /// of the wrong type, fails at once naming the object, the field and the value.
    /// </summary>
    public static class EditorValues
    {
        public static T Set<T>(T target, string field, object? value) where T : class
        {
            ArgumentNullException.ThrowIfNull(target);
            var f = SerializedFields.Find(target.GetType(), field)
                ?? throw new ArgumentException($"{Describe(target)} has no stored field \"{field}\"");
            if (value == null)
            {
                if (f.FieldType.IsValueType && Nullable.GetUnderlyingType(f.FieldType) == null)
                    throw new ArgumentException($"{Describe(target)}.{field} of type {f.FieldType.Name} cannot be empty");
            }
            else if (!f.FieldType.IsInstanceOfType(value))
            {
                value = Convert(value, f.FieldType)
                    ?? throw new ArgumentException($"{Describe(target)}.{field} is a {f.FieldType.Name}; {value} ({value.GetType().Name}) does not fit");
            }
            f.SetValue(target, value);
            return target;
        }

        public static TValue Get<TValue>(object target, string field)
        {
            var f = SerializedFields.Find(target.GetType(), field) ?? throw new ArgumentException($"{Describe(target)} has no stored field \"{field}\"");
            return (TValue)f.GetValue(target)!;
        }

        private static object? Convert(object value, Type to)
        {
            // Numbers written loosely in content code (an int for a float field).
            if (to == typeof(float) && value is int i) return (float)i;
            if (to == typeof(float) && value is double d) return (float)d;
            if (to == typeof(double) && value is int j) return (double)j;
            return null;
        }

        private static string Describe(object target) => target is Object o ? o.ToString() : target.GetType().Name;
    }
}
