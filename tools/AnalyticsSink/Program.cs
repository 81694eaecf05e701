/*
 * Runs a small HTTP listener from the command line until Ctrl+C. Main parses the arguments, opens
 * the port, hooks Ctrl+C and blocks on Serve, which answers one request at a time. Request lines
 * go to standard output and all other messages to standard error, so the log can be piped on its
 * own. The exit code is 0 after a normal stop or help, 1 when the port cannot be opened and 2 for
 * bad arguments.
 */
using System;
using System.Globalization;
using System.Net;
using System.Threading.Tasks;

namespace AnalyticsSink
{
    /// <summary>
    /// A developer's stand-in for the analytics server: listens on 127.0.0.1, prints the method and
    /// path of every request it gets, one line each, and answers 200 with an empty body.
    /// </summary>
    public static class Program
    {
        private const int DefaultPort = 8787;

        public static int Main(string[] args)
        {
            int port = DefaultPort;
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    // With no value after it, "--port" fails this guard and is reported as an
                    // unknown argument.
                    case "--port" when i + 1 < args.Length:
                        // The increment consumes the value, so the loop skips it and the message
                        // quotes it. NumberStyles.None refuses signs and spaces: "+80" fails to
                        // parse, while "0" and "65536" fail the range check.
                        if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port < 1 || port > 65535)
                            return Usage($"--port needs a number from 1 to 65535, got \"{args[i]}\"");
                        break;
                    case "-h" or "--help":
                        Usage(null);
                        return 0;
                    default:
                        return Usage($"unknown argument \"{args[i]}\"");
                }
            }

            using var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
            }
            catch (HttpListenerException e)
            {
                Console.Error.WriteLine($"analytics-sink: cannot listen on 127.0.0.1:{port}: {e.Message}");
                return 1;
            }
            Console.CancelKeyPress += (_, e) =>
            {
                // Keeps the runtime from killing the process, so that Stop can end Serve and Main
                // returns 0.
                e.Cancel = true;
                listener.Stop();
            };
            Console.Error.WriteLine($"analytics-sink: listening on http://127.0.0.1:{port}/ (Ctrl+C stops)");
            Console.Error.Flush();

            Serve(listener).GetAwaiter().GetResult();
            return 0;
        }

        private static async Task Serve(HttpListener listener)
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception) when (!listener.IsListening)
                {
                    // Stopping the listener makes the pending call throw, so this is the normal
                    // way out. An HttpListenerException while still listening only moves on to the
                    // next request.
                    return;
                }
                catch (HttpListenerException)
                {
                    continue;
                }
                // One line per request, written as it arrives so a watcher sees it at once.
                Console.Out.WriteLine($"{context.Request.HttpMethod} {context.Request.RawUrl}");
                Console.Out.Flush();
                context.Response.StatusCode = 200;
                context.Response.ContentLength64 = 0;
                context.Response.Close();
            }
        }

        /// <summary>
        /// Returns the exit code for Main to pass on: 0 when problem is null, as for help,
        /// otherwise 2.
        /// </summary>
        private static int Usage(string? problem)
        {
            if (problem != null) Console.Error.WriteLine("analytics-sink: " + problem);
            Console.Error.WriteLine("usage: dotnet run --project tools/AnalyticsSink -- [--port N]   (default port 8787)");
            return problem == null ? 0 : 2;
        }
    }
}
