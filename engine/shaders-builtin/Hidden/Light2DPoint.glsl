//! property _LightColor  color   1 1 1 1
//! property _LightParams vector  0 1 -1 -1
//! keywords              (none)
//! blend                 additive
//! lit                   false
//! vertex                default
in vec2 uv;
out vec4 outColor;
uniform vec4 _LightColor;
// Inner radius over outer radius, falloff exponent, cosine of half the inner angle, cosine of half the outer angle.
uniform vec4 _LightParams;

// uv runs from -1 to 1 across the outer radius; +y is the light's up, the axis of its cone.
void main() {
    float d = length(uv);
    float radial = clamp((1.0 - d) / max(1.0 - _LightParams.x, 1e-4), 0.0, 1.0);
    radial = pow(radial, _LightParams.y);
    float cosA = d > 1e-5 ? uv.y / d : 1.0;
    float span = _LightParams.z - _LightParams.w;
    float angular = span > 1e-4 ? clamp((cosA - _LightParams.w) / span, 0.0, 1.0) : step(_LightParams.w, cosA);
    outColor = vec4(_LightColor.rgb * radial * angular, 1.0);
}
