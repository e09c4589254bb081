#version 330
// The paper: a working mesh with three vertexes per triangle, in the order of the level mesh's triangles.
//
// The picture is printed where the sample success order would carry it. Where that is depends only on the
// level: each triangle's walk through the lines of the sample order, mirrored across every line whose fold
// would move it (all three corners beyond the line, seen from the icon's centre, or on it). The game works the
// walk out once when the level loads, with the same code the content check judges pictures with, and hands
// each vertex its result in the second vertex channel: where the walk carries the vertex (paper UV), the
// number of mirrors (-1 where nothing prints, a triangle that ends hidden all over included), and which parts of
// the hidden test can come out either way over its triangle, packed with B = FOLD_INDEX_BASE as
// (last + 1) + B * (previous + 1) + B^2 * from + B^3 * to: the last line that moved the triangle, the one before
// it (0 in its place where the test of the triangle's own last fold is left out), and the range of later lines
// whose flaps are tested. This stage passes them on; the fragment stage prints
// the icon there on the side that faces the viewer at the end. Everything is in paper UV, which is isotropic, so a
// mirror in UV is the same mirror as on the paper, and the carried point between the corners is their
// interpolation.
//
// The colour channel carries, per corner, which of the triangle's edges are outline edges of the folded paper,
// interpolated in screen space so that the fragment stage can tell its distance to them in pixels.
//
// Compiled a second time with SHADOW_PASS defined, it draws the faint shadow each layer casts on the one
// below: the same triangles, pushed down-right and half a layer step away from the viewer.

#define FOLD_INDEX_BASE 64

layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
// The outline edges of the vertex's triangle (see the fragment stage); the paper view keeps them in the colour channel.
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec4 vertexPrint;

uniform mat4 mvp;

#ifdef SHADOW_PASS

// xy: offset on the paper, z: depth behind the layer (keep it below the layer step), w: opacity.
uniform vec4 _ShadowOffset = vec4(0.05, -0.07, 0.01, 0.16);

void main()
{
    gl_Position = mvp * vec4(vertexPosition + _ShadowOffset.xyz, 1.0);
}

#else

out vec2 fragUv;
out vec3 fragNormal;
out vec2 fragPrintUv;
flat out int fragMirrors;
flat out int fragLastFold;
flat out int fragPreviousFold;
flat out int fragHiddenFrom;
flat out int fragHiddenTo;
noperspective out vec4 fragEdges;

void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    fragUv = vertexTexCoord;
    fragNormal = vertexNormal;
    fragPrintUv = vertexPrint.xy;
    fragMirrors = int(floor(vertexPrint.z + 0.5));
    int folds = int(floor(vertexPrint.w + 0.5));
    fragLastFold = folds % FOLD_INDEX_BASE - 1;
    fragPreviousFold = folds / FOLD_INDEX_BASE % FOLD_INDEX_BASE - 1;
    fragHiddenFrom = folds / (FOLD_INDEX_BASE * FOLD_INDEX_BASE) % FOLD_INDEX_BASE;
    fragHiddenTo = folds / (FOLD_INDEX_BASE * FOLD_INDEX_BASE * FOLD_INDEX_BASE);
    fragEdges = vertexColor;
}

#endif
