namespace Fusewick.Bench;

/// <summary>One measured figure with the budget it must meet.</summary>
public sealed record Budget(string Name, double Value, string Unit, double Limit, bool AtMost = true, string Note = "")
{
    public bool Met => double.IsFinite(Value) && (AtMost ? Value <= Limit : Value >= Limit);

    public static void Print(IReadOnlyList<Budget> rows)
    {
        int name = Math.Max(10, rows.Max(r => r.Name.Length));
        Console.WriteLine($"{"Figure".PadRight(name)}  {"Measured",14}  {"Budget",14}  Result");
        Console.WriteLine(new string('-', name + 44));
        foreach (var r in rows)
        {
            var value = $"{r.Value:0.###} {r.Unit}";
            var limit = double.IsPositiveInfinity(r.Limit) ? "(no budget)" : $"{(r.AtMost ? "<=" : ">=")} {r.Limit:0.###}";
            Console.WriteLine($"{r.Name.PadRight(name)}  {value,14}  {limit,14}  {(r.Met ? "ok" : "MISSED")}{(r.Note.Length > 0 ? "  " + r.Note : "")}");
        }
    }
}
