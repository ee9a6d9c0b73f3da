//! property _LightColor  color   1 1 1 1
//! property _LightParams vector  0 1 0 0
//! keywords              (none)
//! blend                 additive
//! lit                   false
//! vertex                default
in vec4 tint;
out vec4 outColor;
uniform vec4 _LightColor;
// y: falloff exponent.
uniform vec4 _LightParams;

// Vertex alpha is 1 inside the outline and 0 at the outer edge of the rim.
void main() {
    outColor = vec4(_LightColor.rgb * pow(tint.a, _LightParams.y), 1.0);
}
