using TapSdk.Service;

namespace TapSdk.Windows;

/// <summary>
/// What the SDK's own windows say, in one language: Chinese, or English for a game whose language
/// (<see cref="TapConfig.Language"/>) is English. The service's refusals are told by their error code.
/// </summary>
public sealed class WindowTexts
{
    public static readonly WindowTexts Chinese = new()
    {
        LoginTitle = LoginWindow.TitleText,
        Account = "账号",
        Password = "密码",
        Login = LoginWindow.LoginText,
        Register = LoginWindow.RegisterText,
        Cancel = LoginWindow.CancelText,
        Missing = LoginWindow.MissingText,
        Connecting = LoginWindow.WaitText,
        WrongCredentials = LoginWindow.WrongCredentialsText,
        RealNameTitle = RealNameWindow.TitleText,
        Explain = RealNameWindow.ExplainText,
        RealName = "真实姓名",
        IdNumber = "18位身份证号码",
        Submit = RealNameWindow.SubmitText,
        NameMissing = RealNameWindow.NameMissingText,
        BadNumber = RealNameWindow.BadNumberText,
        Verifying = "正在认证…",
        Unreachable = RealNameWindow.UnreachableText,
        LogInFirst = "请先登录账号",
        VerifyRefused = "实名认证服务拒绝了请求：{0}",
        Confirm = NoticeWindow.ConfirmText,
        MomentsTitle = Moment.TapMoment.TitleText,
        NoMoments = Moment.TapMoment.EmptyText,
    };

    public static readonly WindowTexts English = new()
    {
        LoginTitle = "TapTap Login",
        Account = "Account",
        Password = "Password",
        Login = "Log In",
        Register = "Register",
        Cancel = "Cancel",
        Missing = "Enter your account and password",
        Connecting = "Connecting…",
        WrongCredentials = "Wrong account name or password",
        RealNameTitle = "Real-Name Check",
        Explain = "By law, games need a real-name check; play time for minors is limited.",
        RealName = "Real name",
        IdNumber = "18-digit ID number",
        Submit = "Submit",
        NameMissing = "Please enter your real name",
        BadNumber = "This ID number is not valid",
        Verifying = "Checking…",
        Unreachable = "Cannot connect, please check your network and try again",
        LogInFirst = "Please log in first",
        VerifyRefused = "The check service refused the request: {0}",
        Confirm = "OK",
        MomentsTitle = "News",
        NoMoments = "No news for now",
        Refusals = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["missing_credentials"] = "Enter your account and password",
            ["bad_account"] = "An account name is 3 to 32 letters, digits or _ . @ -",
            ["bad_password"] = "A password has 6 to 64 characters",
            ["account_taken"] = "This account name is taken",
            ["bad_name"] = "Please enter your real name",
            ["bad_id_number"] = "This ID number is not valid",
            ["already_verified"] = "This account has already passed the check",
        },
    };

    /// <summary>The texts of the language the SDK was started with (Chinese before it is started).</summary>
    public static WindowTexts Current => For(TapBootstrap.Config?.Language);

    public required string LoginTitle { get; init; }

    /// <summary>The account box's placeholder.</summary>
    public required string Account { get; init; }

    /// <summary>The password box's placeholder.</summary>
    public required string Password { get; init; }

    public required string Login { get; init; }

    public required string Register { get; init; }

    public required string Cancel { get; init; }

    /// <summary>Told when the account or the password is empty.</summary>
    public required string Missing { get; init; }

    /// <summary>Told while a login or registration is sent.</summary>
    public required string Connecting { get; init; }

    /// <summary>Told when the service does not know the account with that password.</summary>
    public required string WrongCredentials { get; init; }

    public required string RealNameTitle { get; init; }

    /// <summary>Why the real-name window asks.</summary>
    public required string Explain { get; init; }

    /// <summary>The name box's placeholder.</summary>
    public required string RealName { get; init; }

    /// <summary>The identity number box's placeholder.</summary>
    public required string IdNumber { get; init; }

    public required string Submit { get; init; }

    public required string NameMissing { get; init; }

    public required string BadNumber { get; init; }

    /// <summary>Told while the real-name check is sent.</summary>
    public required string Verifying { get; init; }

    /// <summary>Told when the real-name check's service cannot be reached.</summary>
    public required string Unreachable { get; init; }

    /// <summary>The real-name check asked for without a logged-in user.</summary>
    public required string LogInFirst { get; init; }

    /// <summary>The check service refused, "{0}" its reason.</summary>
    public required string VerifyRefused { get; init; }

    /// <summary>The notice card's button.</summary>
    public required string Confirm { get; init; }

    public required string MomentsTitle { get; init; }

    public required string NoMoments { get; init; }

    /// <summary>The service's refusals by error code in this language; a code not here is told in the service's own words.</summary>
    public IReadOnlyDictionary<string, string> Refusals { get; init; } = new Dictionary<string, string>();

    /// <summary>English for a language code of English ("en", "en-us", ...), else Chinese.</summary>
    public static WindowTexts For(string? language) =>
        language is { } code && (code.Equals("en", StringComparison.OrdinalIgnoreCase) || code.StartsWith("en-", StringComparison.OrdinalIgnoreCase)) ? English : Chinese;

    /// <summary>The service's refusal in this language.</summary>
    internal string Refusal(ServiceAnswer answer) => Refusals.TryGetValue(answer.Text("error"), out var text) ? text : answer.Reason;
}
