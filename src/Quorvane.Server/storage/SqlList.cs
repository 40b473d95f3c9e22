using System.Data;
using System.Text.RegularExpressions;
using Dapper;

namespace Quorvane.Server.Storage;

/// <summary>
/// A list of values for an "IN @name" of a statement, bound by the dialect of the connection the statement
/// runs on (<see cref="SqlDialect.BindList"/>): SQLite gets one parameter per value, PostgreSQL one array
/// parameter read with "= ANY". Made by <see cref="Sql.List{T}"/>; a statement whose text has no
/// "IN @name" for it fails at once instead of running without its list.
/// </summary>
public sealed class SqlList<T> : SqlMapper.ICustomQueryParameter
{
    private readonly T[] _values;

    internal SqlList(IEnumerable<T> values) => _values = [.. values];

    public int Count => _values.Length;

    /// <summary>Called by Dapper for the parameter <paramref name="name"/> (public: Dapper finds it by name).</summary>
    public void AddParameter(IDbCommand command, string name)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(name);
        var connection = command.Connection as System.Data.Common.DbConnection
            ?? throw new InvalidOperationException("A list parameter needs the command's connection.");
        SqlDialect.Of(connection).BindList(command, name.TrimStart('@', ':'), _values);
    }
}

internal static partial class SqlLists
{
    private static int _guarded;

    /// <summary>
    /// Makes Dapper refuse a plain collection as a parameter (it would expand it on SQLite and hand
    /// PostgreSQL an array that "IN @x" cannot read): such a statement fails at once, on both engines,
    /// naming <see cref="Sql.List{T}"/>. Collections of the element types statements use, under every
    /// declared type a caller is likely to pass. Byte arrays stay values (blobs).
    /// </summary>
    public static void RefusePlainLists()
    {
        if (Interlocked.Exchange(ref _guarded, 1) == 1) return;
        Refuse<int>();
        Refuse<long>();
        Refuse<short>();
        Refuse<double>();
        Refuse<string>();
    }

    private static void Refuse<T>()
    {
        SqlMapper.AddTypeHandler(new PlainList<T[]>());
        SqlMapper.AddTypeHandler(new PlainList<List<T>>());
        SqlMapper.AddTypeHandler(new PlainList<HashSet<T>>());
        SqlMapper.AddTypeHandler(new PlainList<IEnumerable<T>>());
        SqlMapper.AddTypeHandler(new PlainList<ICollection<T>>());
        SqlMapper.AddTypeHandler(new PlainList<IList<T>>());
        SqlMapper.AddTypeHandler(new PlainList<IReadOnlyCollection<T>>());
        SqlMapper.AddTypeHandler(new PlainList<IReadOnlyList<T>>());
        SqlMapper.AddTypeHandler(new PlainList<ISet<T>>());
    }

    private sealed class PlainList<TList> : SqlMapper.TypeHandler<TList>
    {
        public override void SetValue(IDbDataParameter parameter, TList? value) =>
            throw new InvalidOperationException(
                $"The list parameter {parameter.ParameterName} is a plain {typeof(TList).Name}: pass it as Sql.List(values), written \"IN @name\".");

        public override TList Parse(object value) =>
            throw new NotSupportedException($"A column is not read as {typeof(TList).Name}.");
    }

    /// <summary>The command's text with each "IN @name" replaced by <paramref name="replacement"/>; fails when there is none.</summary>
    public static string ReplaceIn(string sql, string name, string replacement)
    {
        var pattern = new Regex(@"\bIN\s+@" + Regex.Escape(name) + @"\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        if (!pattern.IsMatch(sql))
            throw new InvalidOperationException($"The list parameter @{name} must stand after IN (\"... IN @{name}\").");
        return pattern.Replace(sql, replacement.Replace("$", "$$", StringComparison.Ordinal));
    }
}
