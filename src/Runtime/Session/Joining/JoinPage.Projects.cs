/*
 * Fills the page's project dropdown and turns a choice in it into the selected project.
 * SetUpProjectChooser subscribes to the dropdown and to Projects.Changed, whose handler redraws
 * the choices and fetches the rooms again. The room list takes its project names from here too, so
 * both show the same text.
 */
using Engine.UI;
using Runtime.Data.Documents;
using Runtime.Portal;

namespace Runtime.SharedUI;

public sealed partial class JoinPage
{
    private const int IdCharactersShown = 6;

    private Dropdown? _project;

    /// <summary>Projects of the same name are told apart by the end of their ids.</summary>
    private static string DisplayNameOf(Project project, IReadOnlyList<Project> projects) =>
        projects.Count(other => other.Name == project.Name) > 1
            ? $"{project.Name} ({project.Id.ToString()[^IdCharactersShown..]})"
            : project.Name;

    /// <summary>
    /// An id that matches no available project gives an empty name, not an error.
    /// </summary>
    private static string ProjectNameOf(string projectId) =>
        Projects.Available.FirstOrDefault(
            project => projectId.Equals(project.Id.ToString(), StringComparison.OrdinalIgnoreCase)) is { } found
            ? DisplayNameOf(found, Projects.Available)
            : "";

    private void SetUpProjectChooser(Element root)
    {
        _project = root.Get<Dropdown>("Project");
        _project.ValueChanged += OnProjectChosen;
        // Projects.Changed is static and outlives the page's elements, so TearDown has to
        // unsubscribe.
        Projects.Changed += OnProjectsChanged;
        ShowProjects();
    }

    // The projects change with every sign-in and sign-out, and so do the rooms that the user may see.
    private void OnProjectsChanged()
    {
        ShowProjects();
        GetRooms();
    }

    private void ShowProjects()
    {
        var projects = Projects.Available;
        _project?.Choices = [.. projects.Select(project => DisplayNameOf(project, projects))];
        _project?.Enabled = projects.Count > 1;
        // Setting it without notifying keeps a redraw from passing for a choice by the user.
        _project?.SetValueWithoutNotify(ProjectNameOf(Projects.CurrentProjectId.ToString()));
    }

    private void OnProjectChosen(string displayName)
    {
        // Looked up by position, which ShowProjects keeps in step with Projects.Available.
        if (_project is not null && Projects.Available.ElementAtOrDefault(_project.Index) is { } project)
        {
            Projects.Select(project.Id);
        }
    }
}
