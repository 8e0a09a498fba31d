namespace Fusewick.Platform.Diagnostics;

/// <summary>Info to standard output; warnings and errors to standard error with a prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _output;
    private readonly TextWriter? _error;

    /// <param name="output">Defaults to the console's current output, looked up per write so redirection keeps working.</param>
    /// <param name="error">Defaults to the console's current error stream.</param>
    public ConsoleLogSink(TextWriter? output = null, TextWriter? error = null)
    {
        _output = output;
        _error = error;
    }

    private TextWriter Output => _output ?? Console.Out;

    private TextWriter ErrorOutput => _error ?? Console.Error;

    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Warning:
                ErrorOutput.Write("warning: ");
                ErrorOutput.WriteLine(message);
                break;
            case LogLevel.Error:
                ErrorOutput.Write("error: ");
                ErrorOutput.WriteLine(message);
                break;
            default:
                Output.WriteLine(message);
                break;
        }
    }

    public void Flush()
    {
        Output.Flush();
        ErrorOutput.Flush();
    }
}
