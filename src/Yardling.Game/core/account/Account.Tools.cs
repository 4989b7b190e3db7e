using System.Globalization;
using System.Text;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// The inventory: one entry per unit of a tool, added and taken with the reports that announce
/// the change.
/// </summary>
public static partial class Account
{
    /// <summary>The inventory list itself, one entry per unit; may be absent.</summary>
    public static List<ToolType>? GetTools() => record?.tools;

    public static int GetToolsCount(ToolType tool)
    {
        var tools = record?.tools;
        if (tools is null)
        {
            return 0;
        }

        var count = 0;
        foreach (var held in tools)
        {
            if (held == tool)
            {
                count++;
            }
        }

        return count;
    }

    public static bool HasTool(ToolType tool) => record?.tools?.Contains(tool) ?? false;

    /// <summary>Whether every tool of the map is held at least its count of times; true for no map, false without an inventory list.</summary>
    public static bool HasTools(Dictionary<ToolType, int>? tools)
    {
        if (tools is null)
        {
            return true;
        }

        if (record?.tools is null)
        {
            return false;
        }

        foreach (var (tool, count) in tools)
        {
            if (GetToolsCount(tool) < count)
            {
                return false;
            }
        }

        return true;
    }

    public static bool _HasTools(List<ToolType>? tools)
    {
        if (tools is null)
        {
            return true;
        }

        var held = record?.tools;
        return held is not null && tools.TrueForAll(held.Contains);
    }

    public static void AddTool(ToolType tool, bool onChangeReport)
    {
        Inventory().Add(tool);
        if (onChangeReport)
        {
            onToolsChanged?.Invoke(null);
        }
    }

    public static void AddTool(ToolReport? report, bool onChangeReport)
    {
        if (report is null)
        {
            return;
        }

        Inventory().Add(report.tool);
        if (onChangeReport)
        {
            onToolsChanged?.Invoke(report);
        }
    }

    /// <summary>Adds each tool of the map its count of times, then announces one bulk change.</summary>
    public static void AddTool(Dictionary<ToolType, int>? tools)
    {
        if (tools is null)
        {
            return;
        }

        var inventory = Inventory();
        foreach (var (tool, count) in tools)
        {
            for (var i = 0; i < count; i++)
            {
                inventory.Add(tool);
            }
        }

        onToolsChanged?.Invoke(null);
    }

    public static void AddTool(List<ToolType>? tools)
    {
        if (tools is null)
        {
            return;
        }

        Inventory().AddRange(tools);
        onToolsChanged?.Invoke(null);
    }

    public static void RemoveTool(ToolType tool, bool report)
    {
        if (TakeOne(tool) && report)
        {
            onToolsChanged?.Invoke(null);
        }
    }

    /// <summary>Marks the report as a removal, held or not; a unit that is held is taken and announced with the report.</summary>
    public static void RemoveTool(ToolReport? report)
    {
        if (report is null)
        {
            return;
        }

        report.remove = true;
        if (TakeOne(report.tool))
        {
            onToolsChanged?.Invoke(report);
        }
    }

    public static void RemoveTools(List<ToolType>? tools)
    {
        if (tools is null)
        {
            return;
        }

        foreach (var tool in tools)
        {
            RemoveTool(tool, false);
        }

        onToolsChanged?.Invoke(null);
    }

    /// <summary>Takes every unit of the tool and gives their number; the bulk change is announced even when none was held.</summary>
    public static int RemoveAllTool(ToolType tool)
    {
        var count = record?.tools?.RemoveAll(held => held == tool) ?? 0;
        if (count > 0)
        {
            Log.Info(tool.ToString() + " was removed " + count.ToString(CultureInfo.InvariantCulture) + " times");
        }

        onToolsChanged?.Invoke(null);
        return count;
    }

    public static void LogTools(string prefix)
    {
        var tools = record?.tools;
        if (tools is null)
        {
            Log.Info(prefix + "ACCOUNT.tools: NULL");
            return;
        }

        var text = new StringBuilder(prefix).Append("ACCOUNT.tools: ");
        foreach (var tool in tools)
        {
            text.Append(tool.ToString()).Append(", ");
        }

        Log.Info(text.ToString());
    }

    private static List<ToolType> Inventory() => Current.tools ??= [];

    /// <summary>Takes one unit of the tool when one is held, and logs it.</summary>
    private static bool TakeOne(ToolType tool)
    {
        if (record?.tools?.Remove(tool) != true)
        {
            return false;
        }

        Log.Info(tool.ToString() + " was removed");
        return true;
    }
}
