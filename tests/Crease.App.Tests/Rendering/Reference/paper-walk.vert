#version 330
// Reference for tests: the paper's vertex stage from before the print was worked out once per level, when it
// walked the lines for every vertex of every frame. Tests draw with it and with the shipped stage and compare.
//
// The paper: a working mesh with three vertexes per triangle, in the order of the level mesh's triangles.
//
// The picture is printed where the sample success order would carry it. For each vertex the walk below takes
// its triangle's corners from _Triangles, goes through the lines of _InputArray in order, and mirrors the
// triangle and the vertex across every line whose fold would move that triangle: all three corners beyond the
// line, seen from the icon's centre, or on it. The vertex's final point, the number of mirrors and the last
// two lines that moved the triangle go to the fragment stage, which prints the icon there on the side that faces
// the viewer at the end. Everything is in paper UV, which is isotropic, so a mirror in UV is the same mirror
// as on the paper.
//
// Compiled a second time with SHADOW_PASS defined, it draws the faint shadow each layer casts on the one
// below: the same triangles, pushed down-right and half a layer step away from the viewer.

#define MAX_FOLD_LINES 32
#define MAX_TRIANGLE_CORNERS 960
#define LINE_TOLERANCE 0.001

layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;

uniform mat4 mvp;

#ifdef SHADOW_PASS

// xy: offset on the paper, z: depth behind the layer (keep it below the layer step), w: opacity.
uniform vec4 _ShadowOffset = vec4(0.05, -0.07, 0.01, 0.16);

void main()
{
    gl_Position = mvp * vec4(vertexPosition + _ShadowOffset.xyz, 1.0);
}

#else

uniform vec4 _InputArray[MAX_FOLD_LINES];
uniform int _ArrayLength;
uniform vec4 _Triangles[MAX_TRIANGLE_CORNERS];
uniform int _TriangleCount;
uniform vec4 _IconTex_ST;

out vec2 fragUv;
out vec3 fragNormal;
out vec2 fragPrintUv;
flat out int fragMirrors;
flat out int fragLastFold;
flat out int fragPreviousFold;
// Passed on as the shipped vertex stage does, so that the two draw the same outline.
noperspective out vec4 fragEdges;
// The fragment stage runs its full test everywhere (every later line's flap, the own fold's wherever there is a
// previous one), which the shipped stage's shortcuts must match.
flat out int fragHiddenFrom;
flat out int fragHiddenTo;

// A point of line j and the line's unit normal pointing to the icon centre's side (a centre on the line
// counts as the normal's side). False for a line too short to fold about.
bool KeptSide(int j, vec2 centre, out vec2 a, out vec2 n)
{
    vec4 line = _InputArray[j];
    a = line.xy;
    vec2 d = line.zw - line.xy;
    float len = length(d);
    if (len < 0.00001)
    {
        n = vec2(0.0);
        return false;
    }
    n = vec2(-d.y, d.x) / len;
    if (dot(n, centre - a) < 0.0)
        n = -n;
    return true;
}

vec2 Mirror(vec2 p, vec2 a, vec2 n)
{
    return p - 2.0 * dot(n, p - a) * n;
}

void main()
{
    fragEdges = vertexColor;
    fragHiddenFrom = 0;
    fragHiddenTo = MAX_FOLD_LINES;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    fragUv = vertexTexCoord;
    fragNormal = vertexNormal;
    fragPrintUv = vertexTexCoord;
    fragMirrors = -1;
    fragLastFold = -1;
    fragPreviousFold = -1;

    int first = (gl_VertexID / 3) * 3;
    if (first / 3 >= _TriangleCount || first + 2 >= MAX_TRIANGLE_CORNERS || _IconTex_ST.x == 0.0 || _IconTex_ST.y == 0.0)
        return;

    vec2 centre = (vec2(0.5) - _IconTex_ST.zw) / _IconTex_ST.xy;
    vec2 c0 = _Triangles[first].xy;
    vec2 c1 = _Triangles[first + 1].xy;
    vec2 c2 = _Triangles[first + 2].xy;
    vec2 p = vertexTexCoord;
    int mirrors = 0;
    int last = -1;
    int previous = -1;
    int lines = min(_ArrayLength, MAX_FOLD_LINES);
    for (int j = 0; j < lines; j++)
    {
        vec2 a;
        vec2 n;
        if (!KeptSide(j, centre, a, n))
            continue;
        if (dot(n, c0 - a) < LINE_TOLERANCE && dot(n, c1 - a) < LINE_TOLERANCE && dot(n, c2 - a) < LINE_TOLERANCE)
        {
            c0 = Mirror(c0, a, n);
            c1 = Mirror(c1, a, n);
            c2 = Mirror(c2, a, n);
            p = Mirror(p, a, n);
            mirrors++;
            previous = last;
            last = j;
        }
    }
    fragPrintUv = p;
    fragMirrors = mirrors;
    fragLastFold = last;
    fragPreviousFold = previous;
    fragHiddenFrom = last + 1;
}

#endif
