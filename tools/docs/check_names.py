#!/usr/bin/env python3
"""Checks that the names the docs give in backticks exist in the tree.

    python3 tools/docs/check_names.py                 # README.md, docs/*.md, docs/design/*.md
    python3 tools/docs/check_names.py docs/map.md     # only these

Run from anywhere (it builds and asks the app and the bench for their --help). A name is a
path (tried from the repo root, the doc's folder, content/, content/assets, content/templates and
as the end of any tracked path), a type, member or namespace of our C# code, a scene, a test
project, a Python constant of tools/, an "asset:"/"template:"/"model:" reference, or a flag of
the app or the bench. Placeholders (<kind>, NN, packN), runtime files (log.txt, prefs.json) and
names of the runtime, the backend or the window library are not checked. Prints one line per
name not found; exit status 1 when there is one.
"""
import glob
import os
import re
import subprocess
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
os.chdir(ROOT)

# Not ours: .NET, Jitter2, libX11, Raylib, xUnit, the shell; and files the game writes at run time.
EXTERNAL = {"HashCode", "MathF", "GC", "Jitter2", "TheoryData", "XOpenDisplay", "XCloseDisplay", "TakeScreenshot",
            "PairHashSet", "DynamicTree", "ExpandEps", "MotionAxes", "CapsuleShape", "Namespace",
            "HashSet", "Contacts", "Connections", "MinimumSize", "TrimFactor", "Island", "System"}
RUNTIME_FILES = {"log.txt", "log.1.txt", "prefs.json", "analytics.jsonl", "levels.md", "content.schema.json",
                 "template.schema.json", "scene.schema.json", "asset.schema.json", "sheet-top.png", "sheet-start.png",
                 "shots/", "NameT.cs", "B/frame"}
OTHER_FLAGS = {"--project", "--no-build", "--default-signal", "--curve", "--filter"}

tracked = subprocess.run(["git", "ls-files"], capture_output=True, text=True).stdout.split()
tracked_dirs = {os.path.dirname(f) for f in tracked}
for d in list(tracked_dirs):
    while d:
        d = os.path.dirname(d)
        tracked_dirs.add(d)


def read(path):
    with open(path, encoding="utf-8", errors="replace") as f:
        return f.read()


cs = "\n".join(read(f) for f in tracked if f.endswith(".cs"))
py = "\n".join(read(f) for f in tracked if f.endswith(".py"))
json_text = "\n".join(read(f) for f in tracked if f.endswith(".json"))
types = set(re.findall(r"\b(?:class|struct|record|interface|enum)\s+(\w+)", cs))
members = set(re.findall(r"\b(\w+)\s*(?:\(|=>|\{|;|=|,)", cs))
namespaces = set()
for ns in re.findall(r"^namespace\s+([\w.]+)", cs, re.M):
    parts = ns.split(".")
    namespaces.update(".".join(parts[:i]) for i in range(1, len(parts) + 1))
scenes = {os.path.splitext(os.path.basename(f))[0] for f in glob.glob("content/scenes/*.json")}
projects = {os.path.basename(d) for d in glob.glob("tests/*")}
projects |= {re.search(r"<AssemblyName>([\w.]+)</AssemblyName>", read(f)).group(1)
             for f in tracked if f.endswith(".csproj") and "<AssemblyName>" in read(f)}


def help_of(project, arg):
    r = subprocess.run(["dotnet", "run", "-c", "Release", "--project", project, "--", arg],
                       capture_output=True, text=True)
    return r.stdout


flags = set(re.findall(r"--[a-z][a-z-]*", help_of("app", "--help") + help_of("bench", "help")))
bench_cs = "\n".join(read(f) for f in tracked if f.startswith("bench/") and f.endswith(".cs"))
flags |= {"--" + (a or b) for a, b in re.findall(r'TryGetValue\("([a-z-]+)"|ContainsKey\("([a-z-]+)"', bench_cs)}
flags |= OTHER_FLAGS


def path_ok(p, base):
    if p in RUNTIME_FILES or p.startswith(("~", "shared/", ".")):
        return True   # the user's folders, the shared data beside the checkout, extensions
    p = p.rstrip(".,").rstrip("/")
    if not p or p in RUNTIME_FILES or re.search(r"<[^>]+>|\bNN\b|N\b|\.\.\.|\*", p) and not os.path.exists(p):
        if "*" in p or "<" in p:
            pattern = re.sub(r"<[^>]+>", "**/*", p)
            return any(glob.glob(os.path.join(r, "**", pattern) + e, recursive=True)
                       for r in ("", "content", "content/templates", "content/assets") for e in ("", ".json"))
        return True
    for root in ("", base, "content", "content/assets", "content/templates", "docs"):
        for ext in ("", ".json", ".cs", ".png"):
            if os.path.exists(os.path.join(root, p) + ext):
                return True
    tail = "/" + p
    return any(f.endswith(tail) or f.endswith(tail + ".json") or f.endswith(tail + ".png") for f in tracked) \
        or any(d.endswith(tail) for d in tracked_dirs)


def name_ok(name):
    name = re.sub(r"<.*>$", "", name).rstrip("()")
    head = name.split(".")[0]
    if head in EXTERNAL or name in namespaces or name in scenes or name in projects:
        return True
    if re.fullmatch(r"[A-Z][A-Z_0-9]+", name):
        return bool(re.search(r"^" + name + r"\b", py, re.M)) or name in cs
    if name in json_text or name in cs and not re.fullmatch(r"[A-Z]\w*", name):
        return True
    if '"%s"' % name in cs or "_" in name and any('"%s"' % name[:i] in cs for i in range(len(name) - 1, 5, -1)):
        return True   # an object's name or a save key made from a literal prefix
    return all(part in types or part in members for part in name.split("."))


def check(doc):
    text = read(doc)
    base = os.path.dirname(doc)
    for m in re.finditer(r"`([^`\n]+)`", text):
        token = m.group(1).strip()
        where = "%s:%d" % (doc, text.count("\n", 0, m.start()) + 1)
        parts = [t.strip() for t in token.split(",")] if re.fullmatch(r"[\w./*<>-]+(?:, [\w./*<>-]+)+", token) else [token]
        for t in parts:
            ref = re.fullmatch(r'"?(asset|template|model):([^"]+)"?', t)
            if ref:
                kind, name = ref.groups()
                if "<" in name or "..." in name or name == "path":
                    continue
                ok = {"asset": lambda: path_ok("content/assets/" + name, base),
                      "template": lambda: path_ok("content/templates/" + name, base),
                      "model": lambda: ('"%s"' % name.split("-")[0]) in cs}[kind]()
                if not ok:
                    yield where, t
                continue
            calls = re.findall(r'\.(Asset<\w+>|LoadTemplate)\("([^"]+)"\)', t)
            if calls:
                for call, arg in calls:
                    root = "content/templates/" if call == "LoadTemplate" else "content/assets/"
                    if not path_ok(root + arg, base):
                        yield where, arg
                continue
            if "/" in t and re.fullmatch(r"[A-Z]\w*(/\w+)+(\(\w+\))?", t.replace(".", "/")) and name_ok(t.split("/")[0].split(".")[0]):
                continue   # alternatives: OnCollisionEnter/Stay/Exit, CapsuleShape.Radius/Length
            if " " in t or t.startswith(("{", "[", '"', "$", "#")):
                for f in re.findall(r"(?<![\w-])--[a-z][a-z-]*", t):
                    if f not in flags:
                        yield where, f
                for p in re.findall(r"(?:^|[\s=])((?:app|bench|engine|framework|game|content|tests|tools|docs)/[\w./-]*)", t):
                    if not path_ok(p, base):
                        yield where, p
                continue
            if t.startswith("--"):
                if re.match(r"--[a-z][a-z-]*", t).group(0) not in flags:
                    yield where, t
            elif "/" in t or re.search(r"\.(cs|json|py|md|png|txt|props|csproj)$", t):
                if not path_ok(t, base) and not re.fullmatch(r"[A-Z]\w*/[A-Z]\w*(/\w+)*", t):
                    yield where, t   # Object/Child paths inside templates are not checked
            elif re.fullmatch(r"[A-Z]\w*(\.\w+)*(<.*>)?(\(\))?", t) and not name_ok(t):
                yield where, t


docs = sys.argv[1:] or ["README.md"] + sorted(glob.glob("docs/*.md")) + sorted(glob.glob("docs/design/*.md"))
missing = [(w, t) for d in docs for w, t in check(d)]
for w, t in missing:
    print("%s: `%s` not found" % (w, t))
print("%d names not found in %d docs" % (len(missing), len(docs)), file=sys.stderr)
sys.exit(1 if missing else 0)
