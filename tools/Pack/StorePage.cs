using System.Net;

namespace Pack;

/// <summary>
/// The release store's download page, "app/index.html": the newest app version, the update message and
/// a link to the download. The app's store update opens it in the browser.
/// </summary>
public static class StorePage
{
    public const string FileName = "app/index.html";

    /// <summary>The page's text; every configured text is HTML-encoded, and the link is left out when none is configured.</summary>
    public static string Html(PackConfig config)
    {
        var version = WebUtility.HtmlEncode(config.AppVersion);
        var message = WebUtility.HtmlEncode(config.UpdateMessage);
        var link = config.AppDownloadUrl.Length == 0
            ? "<p class=\"none\">安装包暂未提供下载。</p>"
            : $"<a class=\"download\" href=\"{WebUtility.HtmlEncode(config.AppDownloadUrl)}\">下载 v{version}</a>";
        return $$"""
            <!DOCTYPE html>
            <html lang="zh-CN">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>天灯节 v{{version}}</title>
            <style>
            body { margin: 0; min-height: 100vh; display: flex; align-items: center; justify-content: center;
                   background: linear-gradient(#0b1026, #2c2a5a); color: #fff2d1; font-family: sans-serif; }
            main { text-align: center; padding: 32px; border: 4px solid #f2b33d; border-radius: 22px; background: #1a1740; max-width: 420px; }
            h1 { color: #f7c85a; font-size: 48px; margin: 0 0 8px; }
            .download { display: inline-block; margin-top: 16px; padding: 14px 36px; border-radius: 22px; background: #e8452c;
                        color: #fff2d1; text-decoration: none; font-size: 22px; }
            </style>
            </head>
            <body>
            <main>
            <h1>天灯节</h1>
            <p class="version">最新版本 v{{version}}</p>
            <p class="message">{{message}}</p>
            {{link}}
            </main>
            </body>
            </html>

            """;
    }
}
