namespace Lode
{
    /// <summary>How a value is kept in the <c>prefs</c> table's <c>kind</c> column.</summary>
    internal enum StoredKind { Int = 0, Float = 1, String = 2 }

    /// <summary>One stored value as the table holds it: a 64-bit integer, a double or a text.</summary>
    internal readonly record struct StoredValue(StoredKind Kind, object Value);
}
