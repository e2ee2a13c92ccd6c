using System.Globalization;
using System.Net.Mail;
using System.Runtime.InteropServices;
using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.Events;
using Velmora.Services.Analytics;

namespace Velmora.Services;

/// <summary>
/// The first scene's start-up: sets the services up once, counts the launch, asks for feedback now and then,
/// and tells the UI that the initial loading may begin. Later copies of the first scene remove themselves. A
/// start-up that fails stops there and reports the reason to the host, which shows it.
/// </summary>
public sealed class ServicesInitializer : Behaviour
{
    public const string FeedbackText = "Hello there!\n\nThis game is still in a very early stage. It will be updated very regularly and I want it to be the game you want to play. I would be very happy if you would share your feedback with me. If you have feature suggestions or some bugs that bother you to no end, let me know and I'll look into it! Or at least consider it :)\n\nLet's make this game together!";

    public ServiceContainerDependencies dependencies = new();

    /// <summary>Whether a start with this launch count (before counting it) asks for feedback.</summary>
    public static bool ShouldAskForFeedback(int launchCount, int feedbackMailButtonClickedAtLaunch) =>
        launchCount > 0 && (feedbackMailButtonClickedAtLaunch < 0 ? launchCount % 2 == 0 : launchCount % 3 == 0);

    /// <summary>
    /// Encodes the text as a form field (UTF-8; everything but letters, digits and "*-._" as %XX, a space as "+"),
    /// then writes spaces as "%20", which mail programs read where some would keep a "+".
    /// </summary>
    public static string MyEscapeURL(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var escaped = new StringBuilder(text.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'*' or (byte)'-' or (byte)'.' or (byte)'_')
            {
                escaped.Append((char)b);
            }
            else if (b == (byte)' ')
            {
                escaped.Append('+');
            }
            else
            {
                escaped.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }
        return escaped.Replace("+", "%20").ToString();
    }

    protected override void Awake() => _ = StartUpAsync();

    private async Task StartUpAsync()
    {
        Log.Info("ServicesInitializer awake");
        ServiceContainer container = ServiceContainer.Shared;
        if (container.IsInitialized)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Host.Scenes.DontDestroyOnLoad(GameObject);
        try
        {
            await StartServicesAsync(container);
        }
        catch (Exception e)
        {
            // A broken deployment, not something the player did: the host shows the reason, the log keeps the details.
            Log.Error("The start-up failed and stops here: ", e);
            Host.Application.ReportFatalError(StartupException.Describe(e));
        }
    }

    private async Task StartServicesAsync(ServiceContainer container)
    {
        await container.Setup(dependencies);
        UserPreferences preferences = container.userPreferences!;
        int launchCount = preferences.LaunchCounter;
        preferences.LaunchCounter = launchCount + 1;
        if (ShouldAskForFeedback(launchCount, preferences.FeedbackMailButtonClickedAtLaunch))
        {
            await AskForFeedbackAsync(container, launchCount);
        }
        await GameTime.Delay(0.01f, TimeKind.Real);
        Host.UIEvents.Send(UIGameEvents.InitialLoadingBegin);
        await GameTime.Delay(0.02f, TimeKind.Real);
        Host.UIEvents.Send(UIGameEvents.InitialLoadingDone);
    }

    private Task AskForFeedbackAsync(ServiceContainer container, int launchCount)
    {
        var answered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        string supportEmail = container.deploymentSettings!.SupportEmail;
        void Later()
        {
            container.analytics!.SendEvent(EventsFactory.FeedbackRequestCanceled(launchCount));
            answered.TrySetResult();
        }
        if (!IsPlainAddress(supportEmail))
        {
            // No mail can be sent, so none is offered: accepting would move the schedule for nothing.
            Log.Error($"The setting Support:Email ('{supportEmail}') is not a plain e-mail address; the feedback request offers no mail button.");
            container.popupService!.PopUp(FeedbackText, "Maybe later", Later);
            return answered.Task;
        }
        container.popupService!.PopUp(
            FeedbackText,
            "Maybe later",
            Later,
            "Email me " + supportEmail,
            () =>
            {
                UserPreferences preferences = container.userPreferences!;
                preferences.FeedbackMailButtonClickedAtLaunch = preferences.LaunchCounter;
                container.analytics!.SendEvent(EventsFactory.FeedbackRequestAccepted(launchCount));
                SendEmail(supportEmail);
                answered.TrySetResult();
            },
            true);
        return answered.Task;
    }

    private void SendEmail(string supportEmail)
    {
        string subject = MyEscapeURL("Velmora Feedback");
        string system = "Game version: " + Host.Application.Version + "\nMy system: " + RuntimeInformation.OSDescription + "\nMy Device: " + DeviceInfo.Of(Host.Application).DeviceModel;
        string body = MyEscapeURL(string.Concat(
            "Hello Tavik from Quillfen Games!\n\nI wanted to share my feedback!",
            "\n\n",
            "Those things I would like to see in future versions:\n - [Write something here if you have some ideas, be creative! It can be anything: game improvements, community building etc!]",
            "\n\n",
            "I love those things and I would like to see more of them:\n - [Write here things that you like. Graphics, gameplay, UI etc.]",
            "\n\n",
            "Those things bother me:\n - [Write here everything that don't work or you don't like, bad performance etc.]",
            "\n\n",
            system,
            "\n\n",
            "Kind Regards,\n[Name or nickname]"));
        Host.Application.OpenUrl("mailto:" + supportEmail + "?subject=" + subject + "&body=" + body);
    }

    // The address comes from settings that the environment and the command line can override; anything beyond a
    // bare address (more recipients, extra headers) must not reach the mail link.
    private static bool IsPlainAddress(string address) =>
        MailAddress.TryCreate(address, out MailAddress? parsed)
        && parsed.Address == address
        && parsed.DisplayName.Length == 0
        && address.All(c => char.IsAsciiLetterOrDigit(c) || c is '@' or '.' or '-' or '_' or '+');
}
