// Outline mask: writes each covered pixel's distance in front of the camera (positive) into the mask's one float
// channel; uncovered pixels keep the cleared 0. Tested against the camera's depth without writing it, so hidden parts
// stay out of the mask. Positions are nudged toward the camera so that an object's own depth never hides it.
shader Hidden/PixelPerfectOutline/Mask
queue Geometry

pass Mask
ztest on
zwrite off
cull back
[vertex]
layout(location = 0) in vec3 inPosition;
uniform mat4 _ObjectToWorld;
uniform mat4 _MatrixV;
uniform mat4 _MatrixVP;
out float vEyeDepth;
void main()
{
    vec4 world = _ObjectToWorld * vec4(inPosition, 1.0);
    vEyeDepth = -(_MatrixV * world).z;
    gl_Position = _MatrixVP * world;
    gl_Position.z -= 1e-4 * gl_Position.w;
}
[end]
[fragment]
in float vEyeDepth;
out vec4 outColor;
void main() { outColor = vec4(max(vEyeDepth, 1e-3), 0.0, 0.0, 0.0); }
[end]
