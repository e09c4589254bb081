/*
 * Converts between a level description in a JSON file and its share code. Each method returns 0 on
 * success and 1 for a problem it reports, with results going to one writer and faults to the
 * other. Decoding writes the description before it looks up the icon and runs the proof, so the
 * file stays on disk even when either of those ends in 1.
 */
using System.Globalization;
using System.Text.Json;
using GameComponents.LevelEditor;
using GameComponents.LevelMaking;

namespace Crease.Content.Levels;

/// <summary><c>levels code FILE</c> and <c>levels decode CODE FILE</c>: a level description as the short code players share, and back.</summary>
public static class LevelCodeCommands
{
    /// <summary>Prints the code of the description in <paramref name="file"/>.</summary>
    public static int Code(string file, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        LevelDescription? description;
        try
        {
            description = JsonSerializer.Deserialize(File.ReadAllBytes(file), ContentJsonContext.Default.LevelDescription);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            errors.WriteLine($"{file}: {e.Message}");
            return 1;
        }
        // A file holding only the JSON literal null parses without an exception, so the catch
        // above does not cover it.
        if (description is null)
        {
            errors.WriteLine($"{file}: the file holds no description");
            return 1;
        }
        if (LevelCode.Encode(description, out var error) is not { } code)
        {
            errors.WriteLine($"{file}: {error}");
            return 1;
        }
        output.WriteLine(code);
        return 0;
    }

    /// <summary>Decodes a code, writes its description to <paramref name="file"/> and proves it as the game does before playing it.</summary>
    public static int Decode(ContentPaths paths, string code, string file, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        // For a target of out/boat.json the name passed along with the code is "boat".
        if (LevelCode.Decode(code, Path.GetFileNameWithoutExtension(file), out var fault) is not { } description)
        {
            errors.WriteLine($"the code is refused: {fault!.Text}");
            return 1;
        }
        // Replaces a file already at this path.
        File.WriteAllText(file, DailyCommand.DescriptionJson(description) + "\n");
        output.WriteLine($"description: {file}");
        // The match is exact, case included; the proof below needs the icon's picture.
        var icon = DailyCommand.LoadIcons(paths).FirstOrDefault(i => i.FileName == description.Icon);
        if (icon is null)
        {
            errors.WriteLine($"the code names the icon '{description.Icon}', which the game's content does not have");
            return 1;
        }
        var verdict = MadeLevelCheck.Prove(description, icon.Picture);
        // Printed before the verdict is judged, so a refused level still shows its counts when a
        // proof exists.
        if (verdict.Proof is { } proof)
        {
            // The invariant culture keeps a decimal point everywhere: a difficulty of 3.26 prints
            // as 3.3.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"orders: {proof.CompleteOrders}, accepted: {proof.Accepted}, rejected: {proof.Rejected}, plainly wrong: {proof.RejectedWithWrongPicture}, dead ends: {proof.DeadEnds}, difficulty: {proof.Difficulty:0.0}, guess: {verdict.GuessChance:0.###}"));
        }
        if (!verdict.Publishable)
        {
            // An order of 2, 0, 1 adds " (order [2, 0, 1])"; without one nothing is added.
            var order = verdict.Order is { } o ? $" (order [{string.Join(", ", o)}])" : "";
            errors.WriteLine($"the level does not pass the proof: {verdict.Fault}{order}: {verdict.Detail}");
            return 1;
        }
        output.WriteLine("proven: the level plays as its code says");
        return 0;
    }
}
