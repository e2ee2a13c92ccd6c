namespace Velmora.Services;

/// <summary>
/// A fault of the deployment that stops the start-up (a settings file that cannot be read, a setting that is
/// missing, a store that cannot be opened). Its message is one sentence that names the file or setting.
/// </summary>
public sealed class StartupException : Exception
{
    public StartupException(string message)
        : base(message)
    {
    }

    public StartupException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>One sentence for the player: the message of a deployment fault, or what any other failure said.</summary>
    public static string Describe(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (exception is StartupException)
        {
            return exception.Message;
        }
        string sentence = $"The game's services could not be set up: {exception.Message.Trim()}";
        return sentence.EndsWith('.') ? sentence : sentence + ".";
    }
}
