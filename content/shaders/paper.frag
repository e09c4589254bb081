#version 330
// Front texture where the paper's normal is -z, back texture elsewhere; the icon printed where the vertex
// stage says the sample success order carries this point, on the side that faces the viewer at the end
// (front for an even number of mirrors, back for an odd one), and only where the piece ends on top, so that
// pieces which end up hidden leave no decoys on the paper. A piece ends hidden when a later fold lays a flap
// over it, or when it lay on paper before its own last fold, which turns the flap's layers upside down.
//
// These tests take a sheet of any simple outline (its rim edges come in _Outline) and flaps that land on
// paper: a flap overhanging the sheet can let a hidden piece print, but no test ever hides a piece that ends
// on top.

#define MAX_FOLD_LINES 32
#define MAX_OUTLINE_EDGES 64
#define LINE_TOLERANCE 0.001

#ifdef SHADOW_PASS

uniform vec4 _ShadowOffset = vec4(0.05, -0.07, 0.01, 0.16);

out vec4 finalColor;

void main()
{
    finalColor = vec4(0.22, 0.16, 0.1, _ShadowOffset.w);
}

#else

in vec2 fragUv;
in vec3 fragNormal;
in vec2 fragPrintUv;
flat in int fragMirrors;
flat in int fragLastFold;
flat in int fragPreviousFold;
// The later lines whose flaps can hide part of the triangle, from and one past the last (worked out with the
// print): the others cannot, and their tests are left out. A previous fold of -1 leaves out the own fold's test.
flat in int fragHiddenFrom;
flat in int fragHiddenTo;
// One component per edge of the triangle, each 0 on its edge and rising across the triangle where the edge is an
// outline edge of the folded paper (the rim, or a crease where the paper turns back), 1 all over elsewhere; w is 0
// when the mesh gives its edges (a mesh without them reads 1 there, and only its bounding box counts as rim).
noperspective in vec4 fragEdges;

uniform sampler2D _MainTex;
uniform sampler2D _BackTex;
uniform sampler2D _IconTex;
uniform vec4 _IconTex_ST;
// The lines of the sample order, worked out once: (unit normal toward the icon's centre, its dot product with a point
// of the line, 1), all 0 for a line too short to fold about.
uniform vec4 _FoldLines[MAX_FOLD_LINES];
uniform int _ArrayLength;
uniform vec4 _MaxUv;
// The sheet's rim in paper UV, one edge (x1, y1, x2, y2) an entry, in no particular order.
uniform vec4 _Outline[MAX_OUTLINE_EDGES];
// Per rim edge: (1 over its squared length, its run over its rise, 0 for a level edge).
uniform vec4 _OutlineSteps[MAX_OUTLINE_EDGES];
uniform int _OutlineCount;
uniform int _BlackIcon;
// Colour and strength of the print while _BlackIcon is on.
uniform vec4 _SilhouetteColor = vec4(0.16, 0.14, 0.13, 0.82);

out vec4 finalColor;

bool KeptSide(int j, out vec2 n, out float offset)
{
    vec4 line = _FoldLines[j];
    n = line.xy;
    offset = line.z;
    return line.w > 0.5;
}

// True when point r lies on the flat sheet or within LINE_TOLERANCE of its rim. Without a rim, the sheet is
// taken to fill its bounding box.
bool OnSheet(vec2 r)
{
    if (r.x < -LINE_TOLERANCE || r.y < -LINE_TOLERANCE || r.x > _MaxUv.x + LINE_TOLERANCE || r.y > _MaxUv.y + LINE_TOLERANCE)
        return false;
    int edges = min(_OutlineCount, MAX_OUTLINE_EDGES);
    if (edges <= 0)
        return true;
    bool inside = false;
    for (int i = 0; i < edges; i++)
    {
        vec2 a = _Outline[i].xy;
        vec2 b = _Outline[i].zw;
        vec2 ab = b - a;
        vec4 step = _OutlineSteps[i];
        float t = clamp(dot(r - a, ab) * step.x, 0.0, 1.0);
        vec2 d = r - a - ab * t;
        if (dot(d, d) < LINE_TOLERANCE * LINE_TOLERANCE)
            return true;
        if ((a.y > r.y) != (b.y > r.y) && r.x < a.x + (r.y - a.y) * step.y)
            inside = !inside;
    }
    return inside;
}

// True when point r lies on paper just before fold k: on the sheet and on the kept side of every earlier line.
bool OnPaperBefore(vec2 r, int k)
{
    // The half-planes first: they are cheaper than the rim's test, and the answer is the same.
    for (int i = 0; i < k; i++)
    {
        vec2 n;
        float offset;
        if (KeptSide(i, n, offset) && dot(n, r) - offset < -LINE_TOLERANCE)
            return false;
    }
    return OnSheet(r);
}

// True when the piece whose final point is q, last moved by fold `last` and before that by fold `previous`,
// does not end on top, by the tests the print keeps for its triangle: the own fold's where `previous` is not -1,
// and the flaps of lines `from` to `to` (past the end).
bool EndsHidden(vec2 q, int last, int previous, int from, int to)
{
    vec2 n;
    float offset;
    // Its own last fold: it lay at the mirror of q, and whatever lay under it there now lies over it.
    if (previous >= 0 && KeptSide(last, n, offset) && OnPaperBefore(q - 2.0 * (dot(n, q) - offset) * n, previous))
        return true;
    // A later fold k lays a flap over q when the mirror of q across line k is on paper at that step.
    int lines = min(min(_ArrayLength, MAX_FOLD_LINES), to);
    for (int k = from; k < lines; k++)
    {
        if (!KeptSide(k, n, offset))
            continue;
        float side = dot(n, q) - offset;
        if (side > LINE_TOLERANCE && OnPaperBefore(q - 2.0 * side * n, k))
            return true;
    }
    return false;
}

void main()
{
    vec3 normal = normalize(fragNormal);
    bool showsFront = normal.z < 0.0;
    // Both sides' textures are sampled on every fragment and one is kept: a branch would not save the other
    // sample on a software GL, which runs both arms of a branch over a block of pixels.
    vec4 front = texture(_MainTex, fragUv);
    vec4 back = texture(_BackTex, fragUv);
    vec3 color = showsFront ? front.rgb : back.rgb;

    // The print moves with mirrors, which keep lengths, so the paper's own derivatives pick the icon's mip level
    // without seams where neighbouring triangles carry their print to different places.
    vec2 du = dFdx(fragUv);
    vec2 dv = dFdy(fragUv);
    vec2 iconUv = fragPrintUv * _IconTex_ST.xy + _IconTex_ST.zw;
    vec4 icon = textureGrad(_IconTex, iconUv, du * _IconTex_ST.xy, dv * _IconTex_ST.xy);
    float ink = icon.a;
    if (iconUv.x < 0.0 || iconUv.y < 0.0 || iconUv.x > 1.0 || iconUv.y > 1.0)
        ink = 0.0;
    if (fragMirrors < 0 || ((fragMirrors & 1) == 0) != showsFront)
        ink = 0.0;
    if (ink > 0.0 && EndsHidden(fragPrintUv, fragLastFold, fragPreviousFold, fragHiddenFrom, fragHiddenTo))
        ink = 0.0;
    if (_BlackIcon != 0)
        color = mix(color, _SilhouetteColor.rgb, ink * _SilhouetteColor.a);
    else
        color = mix(color, icon.rgb, ink);

    // Soft shading: a flat sheet is fully lit either way up; a flap turning over dims as it stands on edge.
    float facing = abs(normal.z);
    float shade = mix(0.68, 1.0, facing * facing);
    if (!showsFront)
        shade *= 0.97;
    color *= shade;

    // The outline: a pixel's distance to the nearest outline edge, in pixels. The first pixel inside is a little
    // darker, and covers as much of its pixel as lies inside the edge: alpha, blended over what lies behind,
    // smooths the outline without multisampling.
    float outline = 1e6;
    if (fragEdges.w < 0.5)
    {
        for (int k = 0; k < 3; k++)
        {
            float e = fragEdges[k];
            outline = min(outline, e / max(length(vec2(dFdx(e), dFdy(e))), 1e-6));
        }
    }
    else if (_MaxUv.x > 0.0 && _MaxUv.y > 0.0)
    {
        vec2 pixel = max(fwidth(fragUv), vec2(1e-6));
        vec2 low = fragUv / pixel;
        vec2 high = (_MaxUv.xy - fragUv) / pixel;
        outline = min(min(low.x, low.y), min(high.x, high.y));
    }
    color *= 1.0 - 0.18 * (1.0 - clamp(outline - 0.5, 0.0, 1.0));
    float coverage = clamp(outline + 0.25, 0.0, 1.0);
    finalColor = vec4(color, coverage);
}

#endif
